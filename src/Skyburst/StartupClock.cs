using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Skyburst;

/// <summary>
/// Where the start of a run goes: the time of each phase from the process's start to the first frame shown, and how
/// much of it the JIT spent compiling, written as one debug line after the first frame ("Start-up: ...").
/// </summary>
internal sealed class StartupClock
{
    private readonly StringBuilder _line = new("Start-up:");
    private readonly DateTime _processStart;
    private TimeSpan _lastAt;
    private TimeSpan _lastJit;
    private bool _done;

    public StartupClock()
    {
        using var self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
    }

    /// <summary>Ends phase <paramref name="name"/> now; the first one runs from the process's start.</summary>
    public void Mark(string name)
    {
        if (_done) return;
        var at = DateTime.UtcNow - _processStart;
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        _line.Append(CultureInfo.InvariantCulture, $" {name} {(at - _lastAt).TotalMilliseconds:0.0} ms (compiling {(jit - _lastJit).TotalMilliseconds:0.0}),");
        _lastAt = at;
        _lastJit = jit;
    }

    /// <summary>Adds the time of a part of the last phase that ran beside another on a thread of its own.</summary>
    public void Note(string name, TimeSpan took)
    {
        if (!_done) _line.Append(CultureInfo.InvariantCulture, $" {name} {took.TotalMilliseconds:0.0} ms (of the phase before),");
    }

    /// <summary>The whole line, closed with the total, once; null afterwards.</summary>
    public string? Finish()
    {
        if (_done) return null;
        _done = true;
        return _line.Append(CultureInfo.InvariantCulture, $" total {_lastAt.TotalMilliseconds:0.0} ms (compiling {_lastJit.TotalMilliseconds:0.0})").ToString();
    }
}
