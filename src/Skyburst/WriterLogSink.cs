using Skyburst.Engine.Logging;

namespace Skyburst;

/// <summary>The console: warnings and errors to one writer; info lines to another, only when the run is verbose.</summary>
internal sealed class WriterLogSink : ILogSink
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly bool _verbose;

    public WriterLogSink(TextWriter output, TextWriter errors, bool verbose)
    {
        _out = output;
        _err = errors;
        _verbose = verbose;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            if (_verbose) _out.WriteLine(message);
        }
        else _err.WriteLine(Log.FormatLine(level, message));
    }
}
