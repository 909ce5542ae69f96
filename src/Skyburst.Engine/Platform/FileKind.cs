namespace Skyburst.Engine.Platform;

/// <summary>What a path names, links followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A pipe, device or socket: reading it may block forever or never end.</summary>
    Special,
    /// <summary>The path cannot be looked at: a loop of links, or a folder on the way that may not be entered.</summary>
    Unreachable,
}
