using Skyburst.Engine.Logging;

namespace Skyburst;

/// <summary>Info lines to one writer, warnings and errors to another.</summary>
public sealed class WriterLogSink : ILogSink
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public WriterLogSink(TextWriter output, TextWriter errors)
    {
        _out = output;
        _err = errors;
    }

    public void Write(LogLevel level, string message) =>
        (level == LogLevel.Info ? _out : _err).WriteLine(Log.FormatLine(level, message));
}
