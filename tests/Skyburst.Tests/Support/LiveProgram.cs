using System.Diagnostics;
using System.Text;

namespace Skyburst.Tests.Support;

/// <summary>
/// The program running as a process whose console lines (and files) a test waits for, so input injected from outside
/// is known to have arrived before the next step, however slowly a loaded machine runs the program.
/// </summary>
internal sealed class LiveProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly Process _process;
    private readonly List<string> _out = new();
    private readonly StringBuilder _err = new();

    public LiveProgram(Process started)
    {
        _process = started;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_out) _out.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_err) _err.AppendLine(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string[] Lines
    {
        get { lock (_out) return _out.ToArray(); }
    }

    /// <summary>Waits until the console lines so far satisfy <paramref name="condition"/>; fails naming <paramref name="what"/> if the program stops or never gets there.</summary>
    public void WaitForOutput(Func<string[], bool> condition, string what) =>
        Until(() => condition(Lines), what, () => string.Join('\n', Lines));

    /// <summary>Waits until the text of <paramref name="path"/> satisfies <paramref name="condition"/> (a recording the program writes as it runs).</summary>
    public void WaitForFile(string path, Func<string, bool> condition, string what) =>
        Until(() => condition(ReadShared(path)), what, () => ReadShared(path));

    private void Until(Func<bool> condition, string what, Func<string> sofar)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (_process.HasExited || DateTime.UtcNow > deadline)
                throw new TimeoutException($"Waited in vain for {what} (program {(_process.HasExited ? $"exited with {_process.ExitCode}" : "still running")}).\n{sofar()}\n{Errors}");
            Thread.Sleep(50);
        }
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    private string Errors
    {
        get { lock (_err) return _err.ToString(); }
    }

    /// <summary>Waits for the program to end by itself and hands back its exit code and console.</summary>
    public (int Code, string Out, string Err) Finish()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not stop.\n{string.Join('\n', Lines)}\n{Errors}");
        }
        _process.WaitForExit(); // the console readers have delivered every line
        return (_process.ExitCode, string.Join('\n', Lines) + "\n", Errors);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
