using System.Numerics;

namespace Skyburst.Game.Show;

/// <summary>One article of a saved show: its catalogue id, where it stands, its turn about the vertical (degrees) and its cue (seconds after Fire), if any.</summary>
public sealed record ShowArticle(int Id, Vector3 Position, float Turn, float? Cue);
