/*
 * Checks how a FlashLight drives the Light on its object: it starts at the peak, fades to zero and
 * then disables the light. Most tests copy a configured template, as Build does, and then advance
 * the TestWorld frame by frame, reading the intensity in between. Others cover restarting, a light
 * added late and a flash that waits for a particle emitter.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Rendering;

public class FlashLightTests
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The template's light has zero intensity, so any brightness seen on the copy comes from the
    /// flash. Peak and duration are set before copying because the copy starts its flash at once.
    /// </summary>
    private (Light light, FlashLight flash) Build(float peak = 10f, float duration = 0.4f)
    {
        var tpl = _t.World.CreateAsset("burst");
        tpl.AddComponent<Light>().Intensity = 0f;
        var f = tpl.AddComponent<FlashLight>();
        f.Peak = peak;
        f.Duration = duration;
        var copy = _t.World.Copy(tpl);
        return (copy.GetComponent<Light>()!, copy.GetComponent<FlashLight>()!);
    }

    [Fact]
    public void ACopiedFlashStartsAtItsPeakFallsSteadilyAndEndsDark()
    {
        var (light, flash) = Build();
        Assert.Equal(10f, light.Intensity, 3);

        var seen = new List<float>();
        // Thirty frames last 0.6 s, well past the 0.4 s duration, so the dark end is watched as
        // well.
        for (int i = 0; i < 30; i++)
        {
            _t.Frames(1);
            seen.Add(light.Intensity);
        }

        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"rose at frame {i}");
        Assert.InRange(seen[0], 0.1f, 9.99f);
        // 0.4 s is 20 frames of 0.02 s: dark from then on, and it stays dark.
        Assert.All(seen.Skip(20), v => Assert.Equal(0f, v));
        // Index 18 is the nineteenth frame, at 0.38 s: almost dark but not yet zero.
        Assert.InRange(seen[18], 0.0001f, 0.5f);
        Assert.False(flash.IsPlaying);
        Assert.False(light.Enabled, "a dark flash gives up its light slot");
    }

    [Fact]
    public void HidingAndShowingTheObjectOrPlayRestartsTheFlash()
    {
        var (light, flash) = Build();
        _t.Frames(30);
        Assert.Equal(0f, light.Intensity);

        flash.Owner.SetActive(false);
        flash.Owner.SetActive(true);
        Assert.Equal(10f, light.Intensity, 3);
        Assert.True(light.Enabled);

        // Ten frames are 0.2 s, half the duration, so Play is called while the flash is still
        // fading and must start it over from the peak.
        _t.Frames(10);
        float halfway = light.Intensity;
        Assert.InRange(halfway, 0.1f, 9f);
        flash.Play();
        Assert.Equal(10f, light.Intensity, 3);
    }

    /// <summary>
    /// With no positive duration there is nothing to fade over, and the light must be exactly 0
    /// after one frame instead of staying at the peak.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AFlashWithoutDurationLeavesTheLightDark(float duration)
    {
        var (light, _) = Build(duration: duration);
        _t.Frames(1);
        Assert.Equal(0f, light.Intensity);
    }

    [Fact]
    public void AFlashWhoseLightArrivesAfterItPicksItUp()
    {
        var o = _t.World.CreateObject("late");
        // The flash is added while the object has no light, so it has to look for one again later
        // and not only when it is added.
        var f = o.AddComponent<FlashLight>();
        f.Peak = 4f;
        var light = o.AddComponent<Light>();
        light.Intensity = 0f;
        _t.Frames(1);
        Assert.InRange(light.Intensity, 0.1f, 4f);
    }

    [Fact]
    public void AFlashWaitingForItsEmitterStaysDarkUntilTheEmitterPlaysThenFlashes()
    {
        var tpl = _t.World.CreateAsset("explosion");
        tpl.AddComponent<Light>().Intensity = 0f;
        var e = tpl.AddComponent<Engine.Particles.ParticleEmitter>();
        e.Main.PlayOnStart = false;
        var f = tpl.AddComponent<FlashLight>();
        f.Peak = 6f;
        f.WaitForEmitter = true;
        var copy = _t.World.Copy(tpl);
        var light = copy.GetComponent<Light>()!;
        // Waiting frames must not use up the flash. After the emitter plays, one frame still
        // leaves more than 4 of the peak of 6, so its time runs from Play and not from the copy.
        _t.Frames(20);
        Assert.False(light.Enabled);
        Assert.Equal(0f, light.Intensity);

        copy.GetComponent<Engine.Particles.ParticleEmitter>()!.Play();
        _t.Frames(1);
        Assert.True(light.Enabled);
        Assert.True(light.Intensity > 4f, $"intensity {light.Intensity}");
        _t.Frames(40);
        Assert.False(light.Enabled);
    }
}
