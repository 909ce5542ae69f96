using System.Diagnostics;
using System.Runtime.InteropServices;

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
        SetNativeEnv("DISPLAY", Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Display);
    }

    public const string XvfbPath = "/usr/bin/Xvfb";
    private readonly Process _process;

    public XvfbDisplay()
    {
        for (int n = 80 + Random.Shared.Next(100); ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(XvfbPath, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _process = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
            if (DateTime.UtcNow >= deadline) throw new InvalidOperationException("Xvfb did not start.");
        }
    }

    public string Display { get; }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
