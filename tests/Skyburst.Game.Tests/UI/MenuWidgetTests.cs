/*
 * Runs three small menu components in a bare game scene and checks them frame by frame: the
 * animated loading text, the pulsing button and the sound switch. Each test builds its own scene,
 * adds the component, steps a fixed time and reads back text, scale, volume or log. The pulse has
 * two sources, a calculation while game time runs and an animation while it is stopped, so its
 * tests differ in time scale and content folder.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Tests.Support;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.UI;

public sealed class MenuWidgetTests
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void LoadingTextCyclesItsDotsAndStopsForGoodOnceHidden()
    {
        var s = new GameScene();
        var o = s.World.CreateObject("Loading text");
        var text = o.AddComponent<Text>();
        o.AddComponent<LoadingAnimation>().loadingText = text;
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            s.Step(0.05);
            // Keeps a text only when it differs from the last one, so the order of the texts is
            // checked and not how many frames each lasts.
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(new[] { "正在进入场景.", "正在进入场景..", "正在进入场景...", "正在进入场景." }, seen);

        // One step passes while the object is hidden. The ten steps after it is shown again match
        // the run that gave four texts above, so an unchanged text means the animation did not
        // restart.
        o.SetActive(false);
        s.Step(0.05);
        o.SetActive(true);
        var frozen = text.text;
        for (int i = 0; i < 10; i++) s.Step(0.05);
        Assert.Equal(frozen, text.text);
    }

    private static (ButtonScaleEff Pulse, Animator Animator) PulsingButton(GameScene s, float start = 1f, float end = 1.4f)
    {
        var o = s.World.CreateObject("Button");
        // The object stays inactive until both scales are set, so that activation, which checks
        // them, sees the given values and not the defaults.
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        var pulse = o.AddComponent<ButtonScaleEff>();
        pulse.scaleStartValue = start;
        pulse.scaleEndValue = end;
        o.SetActive(true);
        return (pulse, animator);
    }

    [Fact]
    public void ButtonPulsesBetweenItsScalesWhileTimeRuns()
    {
        var s = new GameScene(ShippedContent);
        var (pulse, animator) = PulsingButton(s);
        Assert.NotNull(animator.Controller);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
        float min = float.MaxValue, max = float.MinValue;
        bool shrank = false;
        // 400 steps of 0.015 s make 6 s, time enough to grow and shrink again.
        for (int i = 0; i < 400; i++)
        {
            s.Step(0.015);
            var x = pulse.Transform.LocalScale.X;
            // Compared with the maximum of earlier frames, before this frame updates it. The
            // minimum alone would not prove shrinking, since the pulse already starts near 1.
            shrank |= x < max - 0.005f;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.False(animator.Enabled);
        Assert.True(shrank);
        Assert.InRange(max, 1.39f, 1.43f);
        Assert.InRange(min, 0.97f, 1.02f);
        Assert.DoesNotContain(s.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WithTimeStoppedThePulseComesFromTheAnimationInRealTime()
    {
        var s = new GameScene(ShippedContent);
        // Stopped before the button exists, because the choice between animation and calculation
        // is already visible right after its creation.
        s.World.Time.TimeScale = 0f;
        var (pulse, animator) = PulsingButton(s);
        Assert.True(animator.Enabled);
        for (int i = 0; i < 20; i++) s.Step(0.02);
        // 20 steps of 0.02 s give 0.4 s of playback, although scaled time stands still.
        Assert.InRange(animator.PlaybackTime, 0.39f, 0.41f);
        Assert.Equal(animator.Controller!.SampleScale(animator.PlaybackTime), pulse.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1.4f, 1.0f)]
    [InlineData(1.2f, 1.2f)]
    public void BadScalesAndAMissingAnimationAreReportedAndThePulseGoesOn(float start, float end)
    {
        // An empty content folder makes the animation lookup fail, while the inline scales (start
        // above end, or equal) fail the range check.
        var empty = Directory.CreateTempSubdirectory("skyburst-empty-").FullName;
        try
        {
            var s = new GameScene(empty);
            var (pulse, animator) = PulsingButton(s, start, end);
            Assert.Equal(new[] { "Resources 未找到指定 AnimatorController ", "缩放参数错误，请重新设置" },
                s.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
            Assert.Equal((1.0f, 1.4f), (pulse.scaleStartValue, pulse.scaleEndValue));
            Assert.Null(animator.Controller);
            for (int i = 0; i < 10; i++) s.Step(0.015);
            Assert.True(pulse.Transform.LocalScale.X > 1.05f);
        }
        finally { Directory.Delete(empty, recursive: true); }
    }

    [Fact]
    public void SoundSwitchFollowsThePreferenceEveryFrame()
    {
        var s = new GameScene();
        var audio = new AudioSystem(new NullAudioDevice());
        s.World.AddSystem(audio);
        var on = s.World.CreateObject("On");
        var off = s.World.CreateObject("Off");
        var music = s.World.CreateObject("Music").AddComponent<MusicManager>();
        music.music_on = on;
        music.music_off = off;
        // Creation alone stores the default 1; no frame has run yet.
        Assert.Equal(1, s.World.Preferences.GetInt("music"));
        s.Step();
        Assert.Equal((1f, true, false), (audio.GameVolume, on.ActiveSelf, off.ActiveSelf));

        music.setMusic(0);
        s.Step();
        Assert.Equal((0f, false, true), (audio.GameVolume, on.ActiveSelf, off.ActiveSelf));

        music.setMusic(2);
        // 2 is neither on nor off. The volume is set by hand to a value the switch does not use,
        // so any write by the next frame would show; the objects keep their state from 0.
        audio.GameVolume = 0.5f;
        s.Step();
        Assert.Equal((0.5f, false, true), (audio.GameVolume, on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void AStoredSoundSettingIsKeptAtCreation()
    {
        var s = new GameScene();
        s.World.Preferences.SetInt("music", 0);
        s.World.CreateObject("Music").AddComponent<MusicManager>();
        Assert.Equal(0, s.World.Preferences.GetInt("music"));
    }
}
