namespace Skyburst.Game.Show;

/// <summary>A show file that cannot be used; the message says why, in words for the player.</summary>
internal sealed class ShowFileException : Exception
{
    public ShowFileException(string message) : base(message) { }
}
