/*
 * Checks the two things done to voices on their way out: the shared gain that holds their sum
 * under a ceiling, and the low-pass that dulls distant sounds. The gain tests build a Bus, which
 * wires a world, a recording device and a listener, then start voices and step the world before
 * reading the gain. The filter tests need no world: they run generated tones through AirFilter and
 * compare levels before and after.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Audio;

/// <summary>The master bus's limiting gain and the air low-pass.</summary>
public class MasterBusTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Fills interleaved frames with the same value in each channel, so the result holds n *
    /// channels floats: 0.5 s in stereo is 22050 frames and 44100 floats.
    /// </summary>
    private static float[] Sine(float hz, float amplitude, float seconds, int channels = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n * channels];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    /// <summary>
    /// The span must not be empty: the division would then give NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    private sealed class Bus
    {
        public readonly World World = new(new WorldOptions { RethrowExceptions = true });
        public readonly NullAudioDevice Device = new();
        public readonly AudioSystem Audio;

        public Bus()
        {
            Audio = new AudioSystem(Device);
            World.AddSystem(Audio);
            var cam = World.CreateObject("Camera");
            cam.Tag = Engine.Rendering.Camera.MainCameraTag;
            cam.AddComponent<Engine.Rendering.Camera>();
            cam.AddComponent<AudioListener>();
            // Steps once so that the camera and listener are already in the running world before a
            // test adds its voices.
            World.Step(0.02);
        }

        public AudioSource Voice(AudioClip clip, float volume)
        {
            var s = World.CreateObject("Speaker").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Volume = volume;
            return s;
        }

        public void Run(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / 0.02); i++) World.Step(0.02);
        }

        /// <summary>The largest the mix can reach now: every live voice's gain times its clip's peak.</summary>
        public float Bound => Device.Calls.Where(c => c.Kind == AudioDeviceCallKind.Start).Select(c => c.Voice).Where(Device.IsLive)
            .Sum(v => Device.MixOf(v).Volume * Device.ClipOf(v).Peak);
    }

    /// <summary>A bang: a full-scale crack for a twentieth of a second, then a quiet tail.</summary>
    private static AudioClip Bang()
    {
        var s = Sine(90f, 1f, 3f);
        // The crack covers the first 44100 / 20 = 2205 samples, about 4.5 cycles at 90 Hz, so the
        // clip's peak comes out close to 0.9.
        for (int i = 0; i < s.Length; i++) s[i] *= i < Rate / 20 ? 0.9f : 0.04f;
        return AudioClip.FromSamples("bang", s, 1, Rate);
    }

    [Fact]
    public void ThirteenBangsStartedTogetherAreTurnedDownSoTheirSumStaysUnderTheCeilingAndComeBackUpAfter()
    {
        var bus = new Bus();
        var bang = Bang();
        var voices = Enumerable.Range(0, 13).Select(_ => bus.Voice(bang, 1f)).ToList();
        foreach (var v in voices) v.Play();
        bus.World.Step(0.02);
        Assert.Equal(13, bus.Device.VoiceCount);
        // At full volume the thirteen peaks could add up to 13 × 0.9 = 11.7. The lower limit of
        // 0.5 keeps a bus that simply silences everything from passing.
        Assert.InRange(bus.Bound, 0.5f, AudioSystem.Ceiling + 1e-4f);
        Assert.True(bus.Audio.BusGain < 0.1f, $"bus gain {bus.Audio.BusGain}");

        // Once the cracks have passed, the tails are quiet: the gain comes back up while they still sound.
        bus.Run(0.25 + 3 * AudioSystem.BusRelease);
        // The clips last 3 s, so all voices must still be live here; otherwise the gain could have
        // risen merely because they ended. Their tails add up to at most 13 × 0.04 = 0.52.
        Assert.Equal(13, bus.Device.VoiceCount);
        Assert.True(bus.Audio.BusGain > 0.9f, $"bus gain {bus.Audio.BusGain} after the cracks");
    }

    [Fact]
    public void AQuietVoiceAndAQuietBedPassTheBusUntouched()
    {
        var bus = new Bus();
        var bed = bus.Voice(AudioClip.FromSamples("bed", Sine(300f, 0.5f, 2f), 1, Rate), 0.4f);
        bed.Loop = true;
        bed.Play();
        bus.Voice(Bang(), 0.5f).Play();
        bus.World.Step(0.02);
        // The worst case is 0.4 × 0.5 + 0.5 × 0.9 = 0.65, so the gain must be exactly 1 and each
        // voice must reach the device at the volume it asked for.
        Assert.Equal(1f, bus.Audio.BusGain);
        Assert.Equal([0.4f, 0.5f], bus.Device.Calls.Where(c => c.Kind == AudioDeviceCallKind.Start).Select(c => c.Mix.Volume));
    }

    [Fact]
    public void TheAirFilterTakesFarMoreOffHighTonesThanLowOnes()
    {
        float cutoff = AudioMath.AirCutoff(300f);
        Assert.Equal(4000f, AirFilter.Band(cutoff), 1);
        // Gives the level change in decibels, negative for a loss. Both spans start at the same
        // halfway point, so the ratio compares equal stretches of tone.
        double Loss(float hz)
        {
            var tone = Sine(hz, 0.5f, 0.5f, channels: 2);
            var filtered = AirFilter.Apply(tone, 2, Rate, AirFilter.Band(cutoff));
            // Past the filter's start-up.
            return 20 * Math.Log10(Rms(filtered.AsSpan(tone.Length / 2)) / Rms(tone.AsSpan(tone.Length / 2)));
        }
        double low = Loss(300f), at4k = Loss(4000f), at10k = Loss(10_000f);
        Assert.InRange(low, -0.3, 0.0);
        // At the cutoff itself about half the amplitude is left: 20 × log10(0.5) is roughly -6 dB.
        Assert.InRange(at4k, -7.0, -5.0);
        Assert.True(at10k < -15.0, $"10 kHz lost only {at10k:F1} dB");

        var samples = Sine(1000f, 0.5f, 0.01f);
        // A band of 0 means no filtering, and the very same array comes back instead of a copy.
        Assert.Same(samples, AirFilter.Apply(samples, 1, Rate, 0f));
    }

    /// <summary>
    /// Bands lie a factor of √2 apart, so 3000 goes to 4000 / √2 = 2828.4. Values outside 250 to
    /// 16000 are held at the nearer end, except 0, which stays 0 and means off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20_000f, 16_000f)]
    [InlineData(4100f, 4000f)]
    [InlineData(3000f, 2828.4f)]
    [InlineData(50f, 250f)]
    public void CutOffsAreRoundedToHalfOctaveBands(float cutoff, float band) =>
        Assert.Equal(band, AirFilter.Band(cutoff), 0);
}
