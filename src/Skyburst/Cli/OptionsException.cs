namespace Skyburst.Cli;

/// <summary>A bad command line; the program prints the message and exits with code 2.</summary>
internal sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
