/*
 * Steps a world with an AudioSystem frame by frame and checks which voices it starts, updates and
 * stops on a NullAudioDevice that records the calls. The constructor places the main camera and
 * its listener at the origin, Source adds a speaker, and Run steps for a given time. Starts and
 * setting changes reach the device during a step, so the tests step before they look at it,
 * whereas Stop acts at once. xUnit creates the class anew for each test, so no voices carry over.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>
    /// Fifty steps make one second.
    /// </summary>
    private const double Frame = 0.02;
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly NullAudioDevice _device = new();
    private readonly AudioSystem _audio;
    private readonly AudioClip _clip = AudioClip.FromSamples("tone", new float[4410], 1, 44100); // 0.1 s
    private readonly AudioClip _long = AudioClip.FromSamples("long", new float[44100], 1, 44100);

    public AudioSystemTests()
    {
        _audio = new AudioSystem(_device);
        _world.AddSystem(_audio);
        var cam = _world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        _world.Step(Frame);
    }

    private AudioSource Source(Vector3 at, float blend = 1f, AudioClip? clip = null)
    {
        var o = _world.CreateObject("Speaker");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip ?? _clip;
        s.SpatialBlend = blend;
        // Beyond 10 units a fully 3D source plays at 10 ÷ distance, which gives the volumes
        // expected below.
        s.MinDistance = 10f;
        s.MaxDistance = 1000f;
        return s;
    }

    /// <summary>A one-second 3D clip started at once (no travel delay); returns its voice.</summary>
    private int PlayLong(AudioSource s)
    {
        // With the delay on, a source 20 units away would start about 0.06 s late and miss the
        // single step below.
        _audio.SoundDelay = false;
        s.Clip = _long;
        s.Play();
        _world.Step(Frame);
        // Expects exactly one start on the device so far, so call this before any other source has
        // played.
        return Assert.Single(Starts).Voice;
    }

    private void Run(double seconds)
    {
        // Rounded because a quotient just under a whole number would lose a frame to the plain
        // cast.
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) _world.Step(Frame);
    }

    /// <summary>
    /// Evaluated again on each use, so it reflects the calls recorded up to that moment.
    /// </summary>
    private IEnumerable<AudioDeviceCall> Starts => _device.Calls.Where(c => c.Kind == AudioDeviceCallKind.Start);

    [Fact]
    public void A3dSource343MAwayStartsOneSecondAfterPlay()
    {
        var far = Source(new Vector3(0, 0, 343));
        far.Play();
        _world.Step(Frame);
        Assert.True(far.IsPlaying);
        Assert.True(far.IsDelayed);
        // 48 more steps after the first make 49, or 0.98 s, one frame short of the delay for 343
        // units.
        Run(1.0 - 2 * Frame);
        Assert.Empty(Starts);
        _world.Step(Frame); // one second of frames after the frame of Play
        var start = Assert.Single(Starts);
        Assert.False(far.IsDelayed);
        Assert.Equal(10f / 343f, start.Mix.Volume, 4);
    }

    [Fact]
    public void A2dSourceFarAwayOrTheDelaySwitchedOffStartsInTheFrameOfPlay()
    {
        // A blend of zero makes the source 2D, which has no travel delay.
        Source(new Vector3(0, 0, 343), blend: 0f).Play();
        _world.Step(Frame);
        Assert.Single(Starts);

        _audio.SoundDelay = false;
        Source(new Vector3(0, 0, 343)).Play();
        _world.Step(Frame);
        // The 2D start from above is still in the record, so the second source brings the count to
        // two.
        Assert.Equal(2, Starts.Count());
    }

    [Fact]
    public void StopDuringTheDelayCancelsTheStart()
    {
        var far = Source(new Vector3(0, 0, 343));
        far.Play();
        Run(0.5);
        far.Stop();
        Assert.False(far.IsPlaying);
        // Runs to 2 s in all, well past the moment at which the sound would have started.
        Run(1.5);
        // No call of any kind: a voice that never started needs no stop either.
        Assert.Empty(_device.Calls);
        Assert.Equal(0, _audio.PendingCount);
    }

    [Fact]
    public void ANonLoopingVoiceEndsWithItsClipAndPitchShortensIt()
    {
        var normal = Source(Vector3.Zero);
        var fast = Source(Vector3.Zero);
        fast.Pitch = 2f;
        normal.Play();
        fast.Play();
        _world.Step(Frame);
        Run(0.06); // 0.06 s played: the fast one has used 0.12 s of clip
        Assert.True(normal.IsPlaying);
        Assert.False(fast.IsPlaying);
        // Brings the time played to 0.1 s, exactly the clip's length, at which the voice must
        // already have ended.
        Run(0.04);
        Assert.False(normal.IsPlaying);
        Assert.Equal(0, _device.VoiceCount);
        // A clip that runs out is also stopped on the device, once for each of the two voices.
        Assert.Equal(2, _device.Calls.Count(c => c.Kind == AudioDeviceCallKind.Stop));
    }

    [Fact]
    public void ALoopingVoiceKeepsPlayingAndWrapsItsPosition()
    {
        var s = Source(Vector3.Zero);
        s.Loop = true;
        s.Play();
        Run(0.35);
        Assert.True(s.IsPlaying);
        // The clip has come round several times by now, yet the looping is left to the one voice
        // instead of starting new ones.
        Assert.Single(Starts);
        Assert.InRange(s.PlaybackTime, 0f, _clip.Length);
        Assert.True(Assert.Single(Starts).Loop);
    }

    [Fact]
    public void SeveralSourcesOfOneClipGetTheirOwnVoicesAndRestartReplacesAVoice()
    {
        _audio.SoundDelay = false;
        var a = Source(Vector3.Zero);
        var b = Source(new Vector3(20, 0, 0));
        a.Play();
        b.Play();
        _world.Step(Frame);
        Assert.Equal(2, _device.VoiceCount);
        Assert.Equal(2, _audio.VoiceCount);
        var first = Starts.First().Voice;

        a.Play(); // restart while playing
        _world.Step(Frame);
        Assert.False(_device.IsLive(first));
        Assert.Equal(2, _device.VoiceCount);
        Assert.All(Starts, c => Assert.Same(_clip, c.Clip));
        // The two first starts and the restart each get a voice number of their own; the freed one
        // is not used again.
        Assert.Equal(3, Starts.Select(c => c.Voice).Distinct().Count());
    }

    [Fact]
    public void GlobalVolumeAndSettingChangesReachAPlayingVoice()
    {
        var s = Source(new Vector3(20, 0, 0));
        int voice = PlayLong(s);
        // 10 ÷ 20 gives the volume 0.5, and a source on the +x axis is fully to the right.
        Assert.Equal(new VoiceMix(0.5f, 1f, 1f), _device.MixOf(voice));

        _audio.MasterVolume = 0.5f;
        s.Pitch = 1.5f;
        _world.Step(Frame);
        Assert.Equal(new VoiceMix(0.25f, 1f, 1.5f), _device.MixOf(voice));

        // The game's sound switch scales over the player's setting, and off it silences the voice.
        _audio.GameVolume = 0.5f;
        _world.Step(Frame);
        // The factors multiply: 0.5 for distance, 0.5 for MasterVolume and 0.5 for GameVolume make
        // 0.125.
        Assert.Equal(new VoiceMix(0.125f, 1f, 1.5f), _device.MixOf(voice));
        _audio.GameVolume = 1f;

        s.Transform.Position = new Vector3(-40, 0, 0);
        _audio.MasterVolume = 0f;
        _world.Step(Frame);
        // Distance alone would leave 10 ÷ 40 = 0.25, but the zero MasterVolume silences it; the
        // pan still follows the move to the left.
        Assert.Equal(new VoiceMix(0f, -1f, 1.5f), _device.MixOf(voice));

        int updates = _device.Calls.Count(c => c.Kind == AudioDeviceCallKind.Update);
        _world.Step(Frame);
        Assert.Equal(updates, _device.Calls.Count(c => c.Kind == AudioDeviceCallKind.Update)); // nothing changed, nothing sent
    }

    [Fact]
    public void ListenerTurningWithTheCameraChangesThePan()
    {
        int voice = PlayLong(Source(new Vector3(0, 0, 20)));
        Assert.Equal(0f, _device.MixOf(voice).Pan, 4);
        Camera.GetMain(_world)!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2); // now faces −x
        _world.Step(Frame);
        Assert.Equal(1f, _device.MixOf(voice).Pan, 4); // +z is on its right
    }

    [Fact]
    public void TheListenerFollowsAChangeOfMainCameraAndFallsBackToAnotherListener()
    {
        int voice = PlayLong(Source(new Vector3(10, 0, 0)));
        Assert.Equal(1f, _device.MixOf(voice).Pan, 4);

        var second = _world.CreateObject("Camera 2");
        second.Transform.Position = new Vector3(20, 0, 0);
        second.AddComponent<Camera>();
        var ears = second.AddComponent<AudioListener>();
        // The old camera gives up the tag before the second one takes it, so only one object is
        // tagged as main when the world steps.
        Camera.GetMain(_world)!.Owner.Tag = SceneObject.Untagged;
        second.Tag = Camera.MainCameraTag;
        _world.Step(Frame);
        Assert.Equal(-1f, _device.MixOf(voice).Pan, 4); // the source is now on the left

        ears.Enabled = false; // the main camera has no listener: any other active one serves
        _world.Step(Frame);
        // The first camera's listener at the origin takes over, and from there the source at x =
        // 10 is on the right again.
        Assert.Equal(1f, _device.MixOf(voice).Pan, 4);
    }

    [Fact]
    public void WithoutAListener3dSourcesAreHeardAs2d()
    {
        Camera.GetMain(_world)!.Owner.GetComponent<AudioListener>()!.Enabled = false;
        Source(new Vector3(343, 0, 0)).Play();
        _world.Step(Frame);
        // Full volume, centred and started in the frame of Play: without a listener neither
        // fall-off, pan nor travel delay applies.
        Assert.Equal(new VoiceMix(1f, 0f, 1f), Assert.Single(Starts).Mix);
    }

    [Fact]
    public void DisablingOrDestroyingASourceFreesItsVoice()
    {
        var a = Source(Vector3.Zero, clip: _long);
        var b = Source(Vector3.Zero, clip: a.Clip);
        a.Play();
        b.Play();
        _world.Step(Frame);
        // One source loses its active object and the other is destroyed, and a single step must
        // free both voices.
        a.Owner.SetActive(false);
        _world.Destroy(b.Owner);
        _world.Step(Frame);
        Assert.False(a.IsPlaying);
        Assert.Equal(0, _device.VoiceCount);
    }

    [Fact]
    public void ACopyOfAPlayingSourceIsSilentAndPlaysOnItsOwn()
    {
        var s = Source(Vector3.Zero, clip: _long);
        s.Play();
        _world.Step(Frame);
        var copy = _world.Copy(s);
        // The copy takes over the clip but not the playing state, so it needs a Play of its own.
        Assert.False(copy.IsPlaying);
        Assert.Same(s.Clip, copy.Clip);
        copy.Play();
        _world.Step(Frame);
        Assert.Equal(2, _device.VoiceCount);
        s.Stop();
        // Checked without a step in between: Stop frees the original's voice at once and leaves
        // the copy's alone.
        Assert.Equal(1, _device.VoiceCount);
    }

    [Fact]
    public void PlayOnStartPlaysOnceTheObjectRuns()
    {
        var s = Source(Vector3.Zero, blend: 0f);
        s.PlayOnStart = true;
        // An object made with CreateAsset does not run in the world, so its PlayOnStart must not
        // sound.
        var template = _world.CreateAsset("Template");
        var silent = template.AddComponent<AudioSource>();
        silent.Clip = _clip;
        silent.PlayOnStart = true;
        _world.Step(Frame);
        Assert.True(s.IsPlaying);
        Assert.False(silent.IsPlaying);
        Assert.Single(Starts);
    }
}
