using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyburst.Tests.Shared;

namespace Skyburst.Tests.Support;

/// <summary>A private X server for one test, started on a free display number and stopped by its own pid.</summary>
internal sealed partial class XvfbDisplay : IDisposable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>
    /// Points windows opened in this process at the server (the window library reads the C library's environment,
    /// which .NET does not share); for a test that opens its window in process rather than in a started program.
    /// </summary>
    public void UseForThisProcess()
    {
        _previous ??= Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        SetNativeEnv("DISPLAY", Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Display);
    }

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnv(string name);

    private string? _previous;

    public const string XvfbPath = "/usr/bin/Xvfb";
    private readonly Process _process;

    public XvfbDisplay()
    {
        // The server picks a free display number itself and writes it to its output: two tests starting servers at
        // once can never both believe they own the same number (and kill each other's server when done).
        var p = Process.Start(ChildProcess.StartInfo(XvfbPath, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]))!;
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        _process = p;
        Display = $":{n}";
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_previous is not null)
        {
            // What the process pointed at before this server was lent to it.
            if (_previous.Length == 0) UnsetNativeEnv("DISPLAY");
            else SetNativeEnv("DISPLAY", _previous, 1);
            Environment.SetEnvironmentVariable("DISPLAY", _previous.Length == 0 ? null : _previous);
        }
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
