using System.Diagnostics;
using Skyburst.Tests.Shared;

namespace Skyburst.Backend.Tests.Audio;

/// <summary>
/// A private PulseAudio server with one null sink ("test_sink") whose monitor can be recorded, started for the sound
/// tests and stopped by its pid. <see cref="SkipReason"/> says why none could be started.
/// </summary>
public sealed class NullSoundServer : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyburst-pulse-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<Process> _children = new();
    private int _daemonPid;

    public NullSoundServer()
    {
        try { SkipReason = Start(); }
        catch (Exception e) { SkipReason = "could not start a null PulseAudio server: " + e.Message; }
    }

    /// <summary>Null when the server runs.</summary>
    public string? SkipReason { get; }

    public string Socket => Path.Combine(_dir, "native");

    private string? Start()
    {
        foreach (var tool in new[] { "pulseaudio", "pacat", "parec" })
            if (Which(tool) is null) return $"'{tool}' is not installed (apt-get install -y pulseaudio pulseaudio-utils sox)";
        Directory.CreateDirectory(_dir);
        var daemon = Run("pulseaudio", "-D -n --exit-idle-time=-1 --system=false --load=module-native-protocol-unix " +
                                       "--load=\"module-null-sink sink_name=test_sink rate=44100 channels=2\"");
        daemon.WaitForExit(10_000);
        var pidFile = Path.Combine(_dir, "pid");
        for (int i = 0; i < 50 && !(File.Exists(Socket) && File.Exists(pidFile)); i++) Thread.Sleep(100);
        if (!File.Exists(Socket)) return "could not start a null PulseAudio server: " + daemon.StandardError.ReadToEnd().Trim();
        _daemonPid = int.Parse(File.ReadAllText(pidFile).Trim());
        // An idle null sink runs ahead of real time; a silent low-latency client keeps it in step.
        _children.Add(Run("/bin/sh", "-c \"exec pacat --playback --raw --format=s16le --rate=44100 --channels=2 --latency-msec=10 < /dev/zero\""));
        Thread.Sleep(2000);
        return null;
    }

    /// <summary>Points this process's sound clients (libpulse reads the C environment) at the server.</summary>
    public void UseForThisProcess()
    {
        NativeEnvironment.Set("PULSE_RUNTIME_PATH", _dir);
        NativeEnvironment.Set("PULSE_SERVER", "unix:" + Socket);
    }

    /// <summary>Starts recording the sink as raw 16-bit stereo at 44.1 kHz; dispose the result to stop.</summary>
    public Process Record(string rawPath) =>
        Run("/bin/sh", $"-c \"exec parec -d test_sink.monitor --rate=44100 --channels=2 --format=s16le --latency-msec=20 > '{rawPath}'\"");

    private Process Run(string file, string args)
    {
        var psi = ChildProcess.StartInfo("/bin/sh", ["-c", $"exec {file} {args}"]);
        psi.Environment["PULSE_RUNTIME_PATH"] = _dir;
        psi.Environment["PULSE_SERVER"] = "unix:" + Socket;
        psi.Environment["HOME"] = _dir;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var p in _children)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (_daemonPid > 0)
        {
            try { using var d = Process.GetProcessById(_daemonPid); d.Kill(); d.WaitForExit(2000); }
            catch (ArgumentException) { } // already gone
        }
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
