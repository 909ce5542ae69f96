/*
 * Severity of a log message; Log.FormatLine prefixes Warning and Error only.
 */
namespace Skyburst.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
