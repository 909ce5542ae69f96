/*
 * Checks the seeded random generator: equal seeds repeat a sequence, and each kind of range keeps
 * to its bounds. Real ranges include both ends, while whole-number ranges leave out the upper one.
 * All seeds are fixed, so a run that passes will pass again.
 */
using Skyburst.Engine.Mathematics;

namespace Skyburst.Engine.Tests.Mathematics;

public class GameRandomTests
{
    [Fact]
    public void ASeedGivesTheSameSequenceAndReseedingRestartsIt()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var first = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.NextUInt()));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new GameRandom(8).NextUInt()).ToArray());
        a.Reseed(7);
        Assert.Equal(first[0], a.NextUInt());
    }

    [Theory]
    [InlineData(-1.344348f, 3.150378f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(5f, -2f)] // bounds in either order
    public void RealDrawsIncludeBothBoundsAndNeverPassThem(float min, float max)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        var r = new GameRandom(3);
        for (int i = 0; i < 10_000; i++) Assert.InRange(r.Range(min, max), lo, hi);

        // Find where the stream yields its largest draw, then replay it through Range: the result is exactly max.
        var scan = new GameRandom(3);
        // Counts the draws that come before the first Value of exactly 1.
        long at = 0;
        while (scan.Value() < 1f) at++;
        var replay = new GameRandom(3);
        // Skips that many draws so that Range gets the largest one. This holds only while Value,
        // NextUInt and Range each take one draw per call.
        for (long i = 0; i < at; i++) replay.NextUInt();
        Assert.Equal(max, replay.Range(min, max));
        Assert.Equal(0f, new GameRandom(3).Range(0f, 0f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void AnIndexRunsFrom0ToCountMinus1AndReachesBothEnds(int count)
    {
        var r = new GameRandom(11);
        var seen = new HashSet<int>();
        // With at most 10 possible values, 2,000 draws are ample to meet each one, so the set
        // shows gaps as well as strays.
        for (int i = 0; i < 2_000; i++) seen.Add(r.Index(count));
        Assert.Equal(Enumerable.Range(0, count), seen.Order());
    }

    [Fact]
    public void WholeNumberRangesExcludeTheUpperBoundAndAnEmptyRangeGivesMin()
    {
        var r = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2_000; i++) seen.Add(r.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order());
        Assert.Equal(4, r.Range(4, 4));
        // A maximum below the minimum counts as empty too, and is not swapped as it is for real
        // ranges.
        Assert.Equal(4, r.Range(4, 1));
    }
}
