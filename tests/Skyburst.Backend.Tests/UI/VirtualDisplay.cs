using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyburst.Backend.Tests.UI;

/// <summary>An Xvfb server of this test run on a free display number; DISPLAY points at it while it lives.</summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    // .NET keeps its own copy of the environment; GLFW reads the C library's, so DISPLAY is set in both.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnv(string name);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) UnsetNativeEnv("DISPLAY");
        else SetNativeEnv("DISPLAY", value, 1);
    }

    private readonly Process _process;
    private readonly string? _previousDisplay;

    private VirtualDisplay(Process process, string? previous)
    {
        _process = process;
        _previousDisplay = previous;
    }

    public static string? XvfbPath =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <param name="screen">Xvfb's screen: width x height x depth; a window larger than the screen is not all drawn.</param>
    public static VirtualDisplay Start(string screen = "800x600x24")
    {
        var path = XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed");
        for (var n = 140 + Environment.ProcessId % 200; ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(path, $":{n} -screen 0 {screen} -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited; i++) Thread.Sleep(50);
            if (p.HasExited) continue; // the number was taken meanwhile
            var previous = Environment.GetEnvironmentVariable("DISPLAY");
            SetDisplay($":{n}");
            return new VirtualDisplay(p, previous);
        }
    }

    public void Dispose()
    {
        SetDisplay(_previousDisplay);
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(2000);
        _process.Dispose();
    }
}
