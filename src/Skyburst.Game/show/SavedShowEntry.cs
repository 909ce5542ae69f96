namespace Skyburst.Game.Show;

/// <summary>One file of the shows folder: the show's name (the file's name when it cannot be read), its path, when it was saved, and why it cannot be loaded, if so.</summary>
internal sealed record SavedShowEntry(string Name, string Path, DateTime SavedUtc, string? Problem);
