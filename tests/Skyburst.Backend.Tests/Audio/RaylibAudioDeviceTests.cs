using System.Diagnostics;
using System.Numerics;
using Skyburst.Backend.Audio;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Xunit.Abstractions;

namespace Skyburst.Backend.Tests.Audio;

[Trait("Category", "Sound")]
[Collection(SoundDeviceCollection.Name)]
public class RaylibAudioDeviceTests(NullSoundServer server, ITestOutputHelper output)
{
    private const int Rate = 44100;

    private static (Log, CaptureLogSink) CapturingLog()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    private static AudioClip Tone(float seconds, float hz = 880f)
    {
        int n = (int)(seconds * Rate), fade = Rate / 200; // 5 ms fades
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = 0.8f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade);
        return AudioClip.FromSamples($"tone{hz}", s, 1, Rate);
    }

    [SkippableFact]
    public void WithoutASoundServerItWarnsOnceAndPlaysNothingWithoutCrashing()
    {
        NativeEnvironment.Set("PULSE_SERVER", "unix:/nonexistent/skyburst/native");
        var (log, sink) = CapturingLog();
        using var device = new RaylibAudioDevice(log);
        Skip.If(device.IsReady, "this machine has a sound device that works without a server");

        var clip = Tone(0.1f);
        int a = device.StartVoice(clip, loop: true, new VoiceMix(1, 0, 1));
        int b = device.StartVoice(clip, loop: false, new VoiceMix(1, 0, 1));
        device.UpdateVoice(a, new VoiceMix(0.5f, 1, 2));
        device.Update();
        Assert.Equal(2, device.VoiceCount);
        device.StopVoice(a);
        device.StopVoice(b);
        Assert.Equal(0, device.VoiceCount);
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
    }

    [SkippableFact]
    public void VoicesShareOneLoadedClipAndAClipThatCannotLoadStaysSilent()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        server.UseForThisProcess();
        var (log, sink) = CapturingLog();
        using var device = new RaylibAudioDevice(log);
        Assert.True(device.IsReady, "the null server runs but the device did not open");

        var clip = Tone(0.5f);
        var mix = new VoiceMix(0f, 0f, 1f);
        int a = device.StartVoice(clip, false, mix);
        int b = device.StartVoice(clip, false, mix);
        device.StopVoice(a);
        int c = device.StartVoice(clip, false, mix); // takes the freed alias
        Assert.Equal(2, device.VoiceCount);
        Assert.Equal(1, device.LoadedClipCount);

        var empty = AudioClip.FromSamples("empty", Array.Empty<float>(), 1, Rate);
        int d = device.StartVoice(empty, true, mix);
        device.Update();
        device.StopVoice(d);
        device.StopVoice(b);
        device.StopVoice(c);
        Assert.Equal(0, device.VoiceCount);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'empty'"));
    }

    [SkippableFact]
    public void ADistantSourceIsRecordedLateAndQuieterAndASourceOnTheRightIsHeardRight()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        const float farDistance = 171.5f; // half a second away
        // A loaded machine can starve the sound server or the recorder: such a run is told by its recording (a
        // dropout, or onsets that do not keep the spacing the voices were started with) and is played again.
        for (int attempt = 1; ; attempt++)
        {
            AudioSource? near = null, far = null, right = null;
            bool rightPlayed = false;
            var (left, rightCh, starts) = RecordWorld(2.0, Tone(0.15f),
                speaker =>
                {
                    near = speaker(new Vector3(0, 0, 5));
                    far = speaker(new Vector3(0, 0, farDistance));
                    right = speaker(new Vector3(5, 0, 0));
                },
                (now, first) =>
                {
                    if (first) { near!.Play(); far!.Play(); }
                    if (now > 1.0 && !rightPlayed) { right!.Play(); rightPlayed = true; }
                });

            var bursts = Bursts(left, rightCh);
            string? spoilt = Spoilt(left, rightCh, bursts, starts);
            // The engine starts a held-back voice in the frame its travel time runs out, so a starved test loop (frames
            // of tens of milliseconds) moves the start by up to a frame: such a run cannot judge the delay either.
            if (spoilt is null && starts.Count >= 2 && Math.Abs(starts[1] - starts[0] - 0.5) > 0.03)
                spoilt = $"the far voice started {starts[1] - starts[0]:F4} s after the near one (the loop's frames were long)";
            if (spoilt is not null && attempt < 4)
            {
                output.WriteLine($"attempt {attempt}: {spoilt}; recording again");
                continue;
            }
            Assert.True(bursts.Count == 3, $"expected 3 bursts in the recording, found {bursts.Count}");
            var (n, f, r) = (bursts[0], bursts[1], bursts[2]);
            double delay = (f.Onset - n.Onset) / (double)Rate;
            double started = starts[1] - starts[0];
            double ratio = f.Rms / n.Rms;
            double expected = 10.0 / farDistance;
            output.WriteLine($"delay {delay:F4} s (0.5 expected; voices started {started:F4} s apart), level ratio {ratio:F4} ({expected:F4} expected), right source L/R {r.LeftRms / r.RightRms:F4}");
            // The engine holds the far voice back by the sound's travel time; the recording hears it that late.
            Assert.InRange(started, 0.5 - 0.04, 0.5 + 0.04);
            Assert.InRange(delay, 0.5 - 0.04, 0.5 + 0.04);
            Assert.InRange(ratio, expected * 0.85, expected * 1.15);
            Assert.True(r.LeftRms < 0.05 * r.RightRms, $"right source: left {r.LeftRms:F4} against right {r.RightRms:F4}");
            Assert.InRange(n.LeftRms / n.RightRms, 0.9, 1.1); // the sources ahead are centred
            return;
        }
    }

    /// <summary>
    /// Why a recording cannot be judged, or null: a dropout inside a burst (the server or the stream starved: a run of
    /// exact silence where a tone plays), or bursts whose spacing differs from the spacing their voices were started
    /// with by more than 20 ms (the recorder lost time).
    /// </summary>
    private static string? Spoilt(float[] left, float[] right, List<Burst> bursts, List<double> starts)
    {
        foreach (var b in bursts)
        {
            int zeros = 0;
            for (int i = b.Onset; i < Math.Min(left.Length, b.Onset + Rate / 10); i++)
            {
                zeros = left[i] == 0 && right[i] == 0 ? zeros + 1 : 0;
                if (zeros >= Rate / 500) return $"a dropout {i / (double)Rate:F3} s into the recording";
            }
        }
        if (bursts.Count != starts.Count) return $"{bursts.Count} bursts for {starts.Count} voices";
        for (int i = 1; i < bursts.Count; i++)
        {
            double heard = (bursts[i].Onset - bursts[0].Onset) / (double)Rate, started = starts[i] - starts[0];
            if (Math.Abs(heard - started) > 0.02) return $"burst {i} heard {heard:F3} s after the first, its voice started {started:F3} s after";
        }
        return null;
    }

    [SkippableFact]
    public void ALoopingVoiceOfAShortClipSoundsWithoutGapsUntilStopped()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        // 100 whole cycles: the clip joins itself without a step, so any dip in the recording is the device's.
        var samples = new float[Rate / 10];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000f * i / Rate);
        // A gap in looping shows where the clip joins itself, at every join. A starved server (a loaded machine) can
        // drop out anywhere, now and then: such a run is played again; a dip at most joins fails at once.
        for (int attempt = 1; ; attempt++)
        {
            AudioSource? hum = null;
            var (left, _, _) = RecordWorld(1.6, AudioClip.FromSamples("hum", samples, 1, Rate),
                speaker => { hum = speaker(Vector3.Zero); hum.Loop = true; },
                (now, first) =>
                {
                    if (first) hum!.Play();
                    if (now > 1.0 && hum!.IsPlaying) hum.Stop();
                });

            var bursts = Bursts(left, left);
            if (bursts.Count > 1 && attempt < 3)
            {
                output.WriteLine($"attempt {attempt}: the loop was heard as {bursts.Count} sounds (a dropout of over 50 ms); recording again");
                continue;
            }
            var burst = Assert.Single(bursts);
            int window = Rate / 200;
            int endOfSound = Array.FindLastIndex(left, v => MathF.Abs(v) > 0.05f);
            double Rms(int at) => Math.Sqrt(Enumerable.Range(at, window).Average(i => (double)left[i] * left[i]));
            var dips = new List<string>();
            int joins = 0;
            for (int at = burst.Onset + samples.Length; at + 2 * window < endOfSound; at += samples.Length, joins++)
            {
                double rms = Rms(at - window / 2);
                if (rms < 0.8 * burst.LeftRms) dips.Add($"{rms:F4} at {at / (double)Rate:F3} s");
            }
            double lowest = double.MaxValue;
            for (int at = burst.Onset + window; at + 2 * window < endOfSound; at += window) lowest = Math.Min(lowest, Rms(at));
            double seconds = (endOfSound - burst.Onset) / (double)Rate;
            output.WriteLine($"looped for {seconds:F3} s over {joins} joins; quietest 5 ms window {lowest:F4}; dips at joins: {string.Join(", ", dips)}");
            if (dips.Count >= 2 && dips.Count < joins / 2 && attempt < 3)
            {
                output.WriteLine($"attempt {attempt}: dips at {dips.Count} of {joins} joins, not at most of them (a starved server); recording again");
                continue;
            }
            Assert.InRange(seconds, 0.9, 1.15);
            Assert.True(joins >= 8, $"only {joins} joins heard");
            Assert.True(dips.Count < 2, $"the loop dipped at {dips.Count} of {joins} joins (steady level {burst.LeftRms:F4}): {string.Join(", ", dips)}");
            return;
        }
    }

    private static AudioClip ContentClip(string name) =>
        AudioClip.FromWav(name, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "sounds", name + ".wav")));

    /// <summary>Mean square of a stretch of the recording, both channels.</summary>
    private static double Energy(float[] left, float[] right, int from, int count)
    {
        double sum = 0;
        int to = Math.Min(left.Length, from + count);
        for (int i = from; i < to; i++) sum += left[i] * left[i] + right[i] * right[i];
        return sum / (2.0 * Math.Max(1, to - from));
    }

    /// <summary>The same stretch through a four-pole high-pass at <paramref name="hz"/>: what lies above it.</summary>
    private static double EnergyAbove(float[] left, float[] right, int from, int count, float hz)
    {
        float a = MathF.Exp(-2f * MathF.PI * hz / Rate);
        double sum = 0;
        foreach (var ch in new[] { left, right })
        {
            float l1 = 0, l2 = 0, l3 = 0, l4 = 0;
            int to = Math.Min(ch.Length, from + count);
            for (int i = Math.Max(0, from - 2000); i < to; i++)
            {
                // Four one-pole low-passes; the signal minus each stage's output keeps what lies above.
                float x = ch[i];
                l1 += (1 - a) * (x - l1); float h1 = x - l1;
                l2 += (1 - a) * (h1 - l2); float h2 = h1 - l2;
                l3 += (1 - a) * (h2 - l3); float h3 = h2 - l3;
                l4 += (1 - a) * (h3 - l4); float h4 = h3 - l4;
                if (i >= from) sum += h4 * h4;
            }
        }
        return sum / (2.0 * Math.Max(1, count));
    }

    [SkippableFact]
    public void ABang300MAwayIsMoreThan12DBQuieterThanAt30MAndLosesItsCrack()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        AudioSource? near = null, far = null;
        bool farPlayed = false;
        // The rocket's burst voice: half placed, loud within 10 m, no quieter past 350 m.
        var (left, right, _) = RecordWorld(4.2, ContentClip("bang_medium_1"),
            speaker =>
            {
                near = speaker(new Vector3(0, 20, 22.4f));
                far = speaker(new Vector3(0, 100, 282.8f));
                foreach (var s in new[] { near, far }) { s.SpatialBlend = 0.5f; s.MaxDistance = 350f; }
            },
            (now, first) =>
            {
                if (first) near!.Play();
                if (now > 1.6 && !farPlayed) { far!.Play(); farPlayed = true; }
            });

        var bursts = Bursts(left, right);
        Assert.True(bursts.Count == 2, $"expected 2 bangs in the recording, found {bursts.Count}");
        int span = (int)(1.2 * Rate);
        double nearEnergy = Energy(left, right, bursts[0].Onset, span), farEnergy = Energy(left, right, bursts[1].Onset, span);
        double drop = 10 * Math.Log10(farEnergy / nearEnergy);
        double nearHigh = EnergyAbove(left, right, bursts[0].Onset, span, 4000f) / nearEnergy;
        double farHigh = EnergyAbove(left, right, bursts[1].Onset, span, 4000f) / farEnergy;
        double highDrop = 10 * Math.Log10(farHigh / nearHigh);
        output.WriteLine($"level at 300 m against 30 m: {drop:F1} dB; share above 4 kHz {nearHigh:P1} near, {farHigh:P1} far ({highDrop:F1} dB)");
        Assert.True(drop <= -12, $"the far bang is only {-drop:F1} dB quieter");
        Assert.True(highDrop <= -4, $"the far bang keeps its highs: share above 4 kHz {nearHigh:P1} near, {farHigh:P1} far");
    }

    [SkippableFact]
    public void AFinaleOfThirteenCloseBangsNeverReachesFullScale()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        var speakers = new List<AudioSource>();
        var clips = new[] { "bang_large_1", "bang_large_2", "bang_medium_1", "bang_medium_2", "crackle_1" }.Select(ContentClip).ToArray();
        float inputPeak = 0f;
        var (left, right, _) = RecordWorld(4.0, clips[0],
            speaker =>
            {
                for (int i = 0; i < 13; i++)
                {
                    // Thirteen breaks 12 to 25 m from the listener, across the view.
                    var s = speaker(new Vector3(-15f + 2.5f * i, 10f, 8f + i % 4));
                    s.Clip = clips[i % clips.Length];
                    s.SpatialBlend = 0.5f;
                    s.MaxDistance = 350f;
                    speakers.Add(s);
                    float d = s.Transform.Position.Length();
                    inputPeak += clips[i % clips.Length].Samples.Max(MathF.Abs) * AudioMath.Attenuation(d, 10f, 350f);
                }
            },
            (now, first) =>
            {
                // All within a quarter of a second, as a finale's breaks come.
                for (int i = 0; i < speakers.Count; i++)
                    if (!speakers[i].IsPlaying && now >= 0.02 * i && now < 0.5) speakers[i].Play();
            });
        float peak = 0f;
        int atFullScale = 0;
        for (int i = 0; i < left.Length; i++)
        {
            float m = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            peak = MathF.Max(peak, m);
            if (m >= 32767f / 32768f) atFullScale++;
        }
        output.WriteLine($"the bangs' peaks add up to {inputPeak:F2}; recorded peak {peak:F3}, {atFullScale} samples at full scale");
        Assert.True(inputPeak > 2f, $"the test finale would not clip: its peaks add up to {inputPeak:F2}");
        Assert.True(peak > 0.3f, $"the finale was hardly heard: peak {peak:F3}");
        Assert.Equal(0, atFullScale);
        Assert.True(peak < 0.95f, $"recorded peak {peak:F3}");
    }

    /// <summary>
    /// Runs a world with a listener at the origin in real time for <paramref name="seconds"/> while recording the sink;
    /// <paramref name="place"/> gets a maker of 3D speakers playing <paramref name="clip"/>, <paramref name="each"/>
    /// runs before every frame with the time since the start and whether it is the first frame.
    /// </summary>
    private (float[] Left, float[] Right, List<double> Starts) RecordWorld(double seconds, AudioClip clip,
        Action<Func<Vector3, AudioSource>> place, Action<double, bool> each)
    {
        server.UseForThisProcess();
        var raw = Path.Combine(Path.GetTempPath(), $"skyburst-rec-{Guid.NewGuid():N}.raw");
        using var real = new RaylibAudioDevice(new Log());
        Assert.True(real.IsReady, "the null server runs but the device did not open");
        Thread.Sleep(1000); // a new stream settles its latency first
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var device = new TimedDevice(real);
        world.AddSystem(new AudioSystem(device));
        var cam = world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        // The first voice a process starts takes longer to start (its code runs for the first time inside that frame's
        // step): start a silent one before recording, so the measured voices are started alike.
        var warm = world.CreateObject("Warm-up").AddComponent<AudioSource>();
        warm.Clip = clip;
        warm.Volume = 0f;
        warm.Play();
        world.Step(0.01);
        warm.Stop();
        world.Step(0.01);
        world.Destroy(warm.Owner);
        world.Step(0.01);
        device.Starts.Clear();
        place(at =>
        {
            var s = world.CreateObject("Speaker").AddComponent<AudioSource>();
            s.Transform.Position = at;
            s.Clip = clip;
            s.SpatialBlend = 1f;
            s.MinDistance = 10f;
            s.MaxDistance = 1000f;
            return s;
        });
        using (var recorder = server.Record(raw))
        {
            Thread.Sleep(500);
            var clock = Stopwatch.StartNew();
            double last = 0;
            bool first = true;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                double now = clock.Elapsed.TotalSeconds;
                each(now, first);
                first = false;
                world.Step(now - last);
                last = now;
                Thread.Sleep(2);
            }
            Thread.Sleep(500);
            recorder.Kill(entireProcessTree: true);
            recorder.WaitForExit(2000);
        }
        var (l, r) = ReadStereo(raw);
        File.Delete(raw);
        return (l, r, device.Starts);
    }

    /// <summary>Passes every call on and notes, in seconds on one clock, when each voice was started.</summary>
    private sealed class TimedDevice(IAudioDevice inner) : IAudioDevice
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public List<double> Starts { get; } = new();
        public int VoiceCount => inner.VoiceCount;

        public int StartVoice(AudioClip clip, bool loop, VoiceMix mix)
        {
            Starts.Add(_clock.Elapsed.TotalSeconds);
            return inner.StartVoice(clip, loop, mix);
        }

        public void UpdateVoice(int voice, VoiceMix mix) => inner.UpdateVoice(voice, mix);
        public void StopVoice(int voice) => inner.StopVoice(voice);
        public void Update() => inner.Update();
        public void Dispose() { }
    }

    private readonly record struct Burst(int Onset, double Rms, double LeftRms, double RightRms);

    private static (float[] Left, float[] Right) ReadStereo(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = bytes.Length / 4;
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BitConverter.ToInt16(bytes, i * 4) / 32768f;
            r[i] = BitConverter.ToInt16(bytes, i * 4 + 2) / 32768f;
        }
        return (l, r);
    }

    /// <summary>Stretches of sound separated by at least 50 ms of silence; the onset is where a burst first reaches half its own peak.</summary>
    private static List<Burst> Bursts(float[] left, float[] right)
    {
        int n = left.Length;
        float peak = 0;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float threshold = 0.01f * peak;
        var found = new List<Burst>();
        int gap = Rate / 20, iSample = 0;
        while (iSample < n)
        {
            if (MathF.Max(MathF.Abs(left[iSample]), MathF.Abs(right[iSample])) < threshold) { iSample++; continue; }
            int start = iSample, end = iSample, quiet = 0;
            for (; iSample < n && quiet < gap; iSample++)
            {
                if (MathF.Max(MathF.Abs(left[iSample]), MathF.Abs(right[iSample])) >= threshold) { end = iSample; quiet = 0; }
                else quiet++;
            }
            float own = 0;
            for (int i = start; i <= end; i++) own = MathF.Max(own, MathF.Abs(left[i]) + MathF.Abs(right[i]));
            int onset = start;
            while (MathF.Abs(left[onset]) + MathF.Abs(right[onset]) < 0.5f * own) onset++;
            // Level over 100 ms from the onset: inside the tone, past its fade-in.
            int to = Math.Min(n, onset + Rate / 10);
            double sl = 0, sr = 0;
            for (int i = onset; i < to; i++) { sl += left[i] * left[i]; sr += right[i] * right[i]; }
            double lr = Math.Sqrt(sl / (to - onset)), rr = Math.Sqrt(sr / (to - onset));
            found.Add(new Burst(onset, Math.Sqrt((sl + sr) / (2.0 * (to - onset))), lr, rr));
        }
        return found;
    }
}
