using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyburst.Tests.Shared;

/// <summary>
/// A private X server for one test. The server picks a free display number itself and writes it to its output
/// (-displayfd), so test runs starting servers at once never share one or take each other's down; it is started as a
/// <see cref="ChildProcess"/>, so it stops with the test run, and stopped by its own process tree when disposed. It
/// never starts over when its last client leaves (-noreset): a program connecting in that moment would find no display.
/// </summary>
internal sealed partial class XvfbServer : IDisposable
{
    // .NET keeps its own copy of the environment; the window library reads the C library's, so DISPLAY is set in both.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnv(string name);

    private readonly Process _process;
    private string? _previous;
    private bool _lent;

    /// <summary>The installed server, or null.</summary>
    public static string? ServerPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <param name="screen">Width x height x depth of its one screen.</param>
    public XvfbServer(string screen)
    {
        var path = ServerPath ?? throw new InvalidOperationException("Xvfb is not installed");
        var p = Process.Start(ChildProcess.StartInfo(path, ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset"]))!;
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        _process = p;
        Display = $":{n}";
    }

    public string Display { get; }

    /// <summary>Points windows opened in this process at the server until it is disposed.</summary>
    public void UseForThisProcess()
    {
        if (!_lent) _previous = Environment.GetEnvironmentVariable("DISPLAY");
        _lent = true;
        SetDisplay(Display);
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) UnsetNativeEnv("DISPLAY");
        else SetNativeEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        // What the process pointed at before the server was lent to it.
        if (_lent) SetDisplay(_previous);
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
