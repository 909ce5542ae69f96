using System.Numerics;
using Skyburst.Game.Core;

namespace Skyburst.Game.Show;

/// <summary>A placed article as the firing board holds it: where it was placed, its turn, its cue and what it has done.</summary>
public sealed class ShowEntry
{
    internal ShowEntry(Pyrotechnics article, Vector3 placed)
    {
        Article = article;
        Id = article.Id;
        Placed = placed;
    }

    /// <summary>The article; reads as null once it is destroyed.</summary>
    public Pyrotechnics? Article { get; }
    public int Id { get; }

    /// <summary>Where the article stood when it was placed (a rocket that has flown keeps its launch spot here).</summary>
    public Vector3 Placed { get; }

    /// <summary>Its number on the board and over it in the scene, from 1.</summary>
    public int Number { get; internal set; }

    /// <summary>Degrees about the vertical that the show has turned the article.</summary>
    public float Turn { get; internal set; }

    /// <summary>Seconds after Fire at which the show lights it; null leaves it alone.</summary>
    public float? Cue { get; internal set; }

    /// <summary>Game time at which it was lit (by a cue, a fuse or a click); null while unlit.</summary>
    public double? LitAt { get; internal set; }

    /// <summary>It has written its end line.</summary>
    public bool Ended { get; internal set; }

    /// <summary>Its cue is waiting for the show's clock.</summary>
    internal bool CuePending;

    /// <summary>The current show lit it or waits to light it.</summary>
    internal bool InShow;
}
