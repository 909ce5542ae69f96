using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyburst.Tests.Shared;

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

    public static VirtualDisplay Start()
    {
        var path = XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed");
        // The server picks a free display number itself and writes it to its output, so two test runs starting
        // servers at once never share one.
        var p = Process.Start(ChildProcess.StartInfo(path, ["-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp"]))!;
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay($":{n}");
        return new VirtualDisplay(p, previous);
    }

    public void Dispose()
    {
        SetDisplay(_previousDisplay);
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(2000);
        _process.Dispose();
    }
}
