namespace Skyburst.Scripting;

/// <summary>An input script that cannot be read; the message names the file and line.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
