namespace Skyburst.Game.Show;

/// <summary>A fuse chain from article number <see cref="From"/> to article number <see cref="To"/> (numbers count from 1 in the show's list).</summary>
public sealed record FuseLink(int From, int To);
