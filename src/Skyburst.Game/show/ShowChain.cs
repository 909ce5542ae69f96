namespace Skyburst.Game.Show;

/// <summary>A fuse chain between two placed articles: it starts burning when the first is lit and lights the second when the burning point arrives.</summary>
public sealed class ShowChain
{
    internal ShowChain(ShowEntry from, ShowEntry to)
    {
        From = from;
        To = to;
        var d = to.Placed - from.Placed;
        Length = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    public ShowEntry From { get; }
    public ShowEntry To { get; }

    /// <summary>Metres along the ground between the two articles' feet.</summary>
    public float Length { get; }

    /// <summary>Game time at which the fuse caught; null while unlit.</summary>
    public double? StartedAt { get; internal set; }

    /// <summary>Metres per second, taken from the show when the fuse caught.</summary>
    public float Speed { get; internal set; }

    public bool Arrived { get; internal set; }

    /// <summary>Burnt share of the line, 0 to 1, at game time <paramref name="now"/>.</summary>
    public float Progress(double now)
    {
        if (Arrived) return 1f;
        if (StartedAt is not { } start) return 0f;
        if (Length <= 0f) return 1f;
        return (float)Math.Clamp((now - start) * Speed / Length, 0.0, 1.0);
    }

    /// <summary>Game time at which the burning point reaches the second article.</summary>
    internal double ArrivalTime => StartedAt is { } s ? s + (Length <= 0f ? 0.0 : Length / (double)Speed) : double.PositiveInfinity;

    /// <summary>The visible line on the ground, when the scene supplies one.</summary>
    internal FuseLine? Line;
}
