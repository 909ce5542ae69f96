/*
 * Formats each message through Log.FormatLine, then sends Info to standard output and other levels
 * to standard error.
 */
namespace Skyburst.Engine.Logging;

internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = Log.FormatLine(level, message);
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}
