using Skyburst.Backend.Particles;

namespace Skyburst.Backend.Tests.Particles;

public class StarSplatterTests
{
    private static float[] Pixel(StarSplatter s, int x, int y)
    {
        var (r, g, b) = s.GetPixel(x, y);
        return new[] { r, g, b };
    }

    [Theory]
    [InlineData(10.5f, 5.5f, true)]
    [InlineData(32.5f, 31.5f, true)] // across band edges: each band draws its rows
    [InlineData(32.5f, 31.5f, false)]
    public void AStarLightsThePixelsOfItsDiscAndNoOthers(float cx, float cy, bool parallel)
    {
        var s = new StarSplatter(80, 48);
        var stars = new StarBuffer();
        stars.Add(cx, cy, 2f, 1f, 0.5f, 0.25f);

        s.Splat(stars, parallel);

        int x = (int)cx, y = (int)cy;
        Assert.Equal(new[] { 1f, 0.5f, 0.25f }, Pixel(s, x, y));
        // One pixel off centre: (1 − 1/4)² of the light; two pixels off: the edge, dark.
        Assert.Equal(0.5625f, Pixel(s, x + 1, y)[0], 5);
        Assert.Equal(0.5625f, Pixel(s, x - 1, y)[0], 5);
        Assert.Equal(0.5625f * 0.5f, Pixel(s, x, y + 1)[1], 5);
        Assert.Equal(0.5625f, Pixel(s, x, y - 1)[0], 5);
        Assert.Equal(0.25f, Pixel(s, x + 1, y + 1)[0], 5); // d² = 2 → (1 − 2/4)²
        float total = 0f;
        int lit = 0;
        for (int py = 0; py < s.Height; py++)
        for (int px = 0; px < s.Width; px++)
        {
            total += Pixel(s, px, py)[0];
            if (Pixel(s, px, py)[0] > 0f) lit++;
        }
        Assert.Equal(9, lit);
        Assert.Equal(1f + 4 * 0.5625f + 4 * 0.25f, total, 4);
    }

    [Fact]
    public void ANewFrameClearsTheLastAndTinyOrClippedStarsKeepToTheRules()
    {
        var s = new StarSplatter(64, 64);
        var stars = new StarBuffer();
        stars.Add(20.5f, 20.5f, 3f, 1f, 1f, 1f);
        s.Splat(stars);

        stars.Clear();
        stars.Add(0.5f, 0.5f, StarSplatter.MinRadius / 2f, 1f, 1f, 1f); // below a pixel: light scaled by area
        stars.Add(-100f, 10f, 2f, 1f, 1f, 1f); // off screen
        stars.Add(63.5f, 63.5f, 1.5f, 0f, 0f, 2f); // corner, partly outside
        s.Splat(stars);

        Assert.Equal(0f, Pixel(s, 20, 20)[0]);
        Assert.Equal(0.25f, Pixel(s, 0, 0)[0], 5);
        Assert.Equal(2f, Pixel(s, 63, 63)[2], 5);

        var bytes = new byte[64 * 64 * 4];
        s.PackRgba8(bytes);
        int corner = (63 * 64 + 63) * 4;
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, bytes[corner..(corner + 4)]); // light above 1 clips
        Assert.Equal(64, bytes[0]); // 0.25 → 64
        Assert.Throws<ArgumentException>(() => s.PackRgba8(new byte[10]));

        Assert.Equal((0, 64), s.LitRows); // stars in the top and bottom bands
        stars.Clear();
        stars.Add(20.5f, 28.5f, 3f, 1f, 1f, 1f); // rows 25 to 31: band 3, with bands 2 and 4 as black margins
        s.Splat(stars);
        Assert.Equal((16, 40), s.LitRows);
        stars.Clear();
        s.Splat(stars);
        Assert.Equal((0, 0), s.LitRows);

        stars.Add(0.5f, 0.5f, StarSplatter.MinRadius / 2f, 1f, 1f, 1f);
        stars.Add(63.5f, 63.5f, 1.5f, 0f, 0f, 2f);
        var fused = new byte[bytes.Length];
        Array.Fill(fused, (byte)7);
        s.Splat(stars, rgba8: fused); // packing band by band while drawing gives the same picture
        Assert.Equal(bytes, fused);
    }

    [Fact]
    public void ManyStarsDrawnInParallelMatchOneThreadExactly()
    {
        var rng = new Random(4);
        var stars = new StarBuffer();
        for (int i = 0; i < 60_000; i++)
            stars.Add((float)rng.NextDouble() * 340f - 10f, (float)rng.NextDouble() * 220f - 10f, (float)rng.NextDouble() * 6f, 0.5f, 0.25f, 1f);
        var one = new StarSplatter(320, 200);
        var many = new StarSplatter(320, 200);

        one.Splat(stars, parallel: false);
        many.Splat(stars, parallel: true);

        Assert.Equal(one.Red, many.Red);
        Assert.Equal(one.Blue, many.Blue);
        Assert.True(one.Red.Sum() > 1000f);
    }

    [Fact]
    public void StarShapesWorkedOutInRunsMatchOneAtATimeExactly()
    {
        // Tiny, huge and hot stars (halos), on and off the screen's edges, in two parts that do not start on the lane grid.
        var rng = new Random(11);
        var stars = new StarBuffer();
        for (int i = 0; i < 17_003; i++)
        {
            float r = i % 50 == 0 ? (float)rng.NextDouble() * 70f : (float)rng.NextDouble() * 2.5f;
            float heat = i % 7 == 0 ? 4f : 0.8f;
            stars.Add((float)rng.NextDouble() * 180f - 10f, (float)rng.NextDouble() * 140f - 10f, r,
                heat * (float)rng.NextDouble(), 0.5f * (float)rng.NextDouble(), heat * (float)rng.NextDouble());
        }
        var runs = new StarSplatter(160, 120);
        var single = new StarSplatter(160, 120) { Runs = false };

        runs.Splat(stars);
        single.Splat(stars);

        Assert.Equal(single.Red, runs.Red);
        Assert.Equal(single.Green, runs.Green);
        Assert.Equal(single.Blue, runs.Blue);
        Assert.Equal(single.LitRows, runs.LitRows);
    }

    [Fact]
    public void AHotStarSpillsItsExcessIntoAWiderHaloOfTheSameLight()
    {
        // A red core three times over full scale beside the same star at full scale; the hot one crosses band edges.
        float[] SumAndPack(float red, bool parallel, out byte[] bytes, out StarSplatter s)
        {
            s = new StarSplatter(80, 64);
            var stars = new StarBuffer();
            stars.Add(40.5f, 31.5f, 3f, red, 0.35f, 0.22f);
            s.Splat(stars, parallel);
            bytes = new byte[80 * 64 * 4];
            s.PackRgba8(bytes);
            return new[] { s.Red.Sum(), s.Green.Sum() };
        }
        var cold = SumAndPack(1f, true, out var coldBytes, out _);
        var hot = SumAndPack(3f, true, out var hotBytes, out var hotSplatter);
        SumAndPack(3f, false, out _, out var oneThread);

        int Lit(byte[] b, int min) => Enumerable.Range(0, b.Length / 4).Count(p => b[p * 4] >= min);
        Assert.True(Lit(hotBytes, 1) >= 1.5 * Lit(coldBytes, 1), $"{Lit(hotBytes, 1)} vs {Lit(coldBytes, 1)}");
        Assert.True(Lit(hotBytes, 255) > Lit(coldBytes, 255));
        Assert.Equal(3f * cold[0], hot[0], 3f * cold[0] * 0.05f); // the spilled light is kept, not clipped away
        Assert.Equal(cold[1], hot[1], 4); // channels within range stay on the core
        var ring = Pixel(hotSplatter, 43, 31); // 3 px out: the core's dark rim, inside the halo
        Assert.True(ring[0] > 0.2f);
        Assert.Equal(0f, ring[1]);
        Assert.Equal(oneThread.Red, hotSplatter.Red);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic Software Rasterizer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void SoftwareRenderersAreToldByName(string? name, bool software) =>
        Assert.Equal(software, ParticleRenderer.IsSoftwareRenderer(name));
}
