/*
 * Checks how particle colour and size are worked out for drawing, and how start values survive
 * half precision. Look fills a shading with tables over life, strobe and flicker; the lane test
 * then shades one buffer one particle at a time and in blocks, and demands equal results. The
 * other tests cover the half-float round trip and a buffer with no shading set.
 */
using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Tests.Particles;

public class ShadingTests
{
    private static ParticleShading Look(float strobeOn, float flicker)
    {
        var look = new ParticleShading { StrobeOn = strobeOn, StrobeOff = strobeOn > 0f ? 0.07f : 0f, Flicker = flicker, Frame = 37 };
        var gradient = new Gradient(new GradientKey(0f, new Color(2.2f, 2.2f, 2.2f)), new GradientKey(0.5f, new Color(1f, 0.4f, 0.2f)),
            new GradientKey(1f, new Color(0.8f, 0.6f, 0.5f, 0f)));
        for (int i = 0; i < ParticleShading.TableSize; i++)
        {
            var c = gradient.Evaluate(i / (ParticleShading.TableSize - 1f));
            (look.Red[i], look.Green[i], look.Blue[i], look.Alpha[i]) = (c.R, c.G, c.B, c.A);
            look.Size[i] = 1f - 0.6f * i / (ParticleShading.TableSize - 1f);
        }
        return look;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0f, 0.6f)]
    [InlineData(0.05f, 0.6f)]
    public void EveryLaneWidthGivesTheSameLookAsOneByOne(float strobeOn, float flicker)
    {
        var look = Look(strobeOn, flicker);
        var p = new ParticleBuffer { Shading = look };
        const int n = 1003, from = 5; // a run that starts off the lane grid, whole runs of sixteen and eight, and a tail
        p.Reserve(n);
        var rng = new Engine.Mathematics.GameRandom(4);
        for (int i = 0; i < n; i++)
        {
            float life = rng.Range(0.5f, 3f);
            p.Add(Vector3.Zero, Vector3.Zero, life, rng.Range(0.5f, 2f), 0f, new Color(rng.Value() * 3f, rng.Value(), rng.Value(), 1f), rng.NextUInt());
            // Spreads the particles over all ages; a value below zero stands for one just past its
            // end, which each path must shade alike.
            p.Remaining[i] = rng.Range(-0.1f, life);
        }
        var oneByOne = Enumerable.Range(from, n - from).Select(i => (p.GetShade(i), p.GetShadeSize(i))).ToArray();
        foreach (var lanes in new[] { ParticleShading.Lanes.Sixteen, ParticleShading.Lanes.Eight, ParticleShading.Lanes.Best })
        {
            var block = new ParticleShadeBlock();
            // The end index is exclusive and the block fills from slot 0, so slot o belongs to
            // particle 5 + o.
            look.Shade(p, from, n, block, lanes);
            for (int o = 0; o < n - from; o++)
                Assert.Equal(oneByOne[o], (new Color(block.R[o], block.G[o], block.B[o], block.A[o]), block.Size[o]));
        }
        // The look is not trivially the start colour: the table and the dimming took part.
        Assert.Contains(oneByOne, s => s.Item1.R != p.ColorR[0] && s.Item2 < 2f);
        // The gradient's red keys are 2.2, 1 and 0.8, so a red of exactly zero comes from the
        // strobe's dark phase.
        if (strobeOn > 0f) Assert.Contains(oneByOne, s => s.Item1.R == 0f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2.2f)]
    [InlineData(3.7f)]
    [InlineData(6.2e-5f)]
    [InlineData(60000f)]
    [InlineData(-1.5f)]
    public void HalfPrecisionKeepsAStartValueToElevenBits(float value)
    {
        float read = ParticleBuffer.FromHalf(ParticleBuffer.ToHalf(value));
        // Eleven significant bits bound the rounding error by 1/2048 of the value: 3.7 may be off
        // by about 0.0018.
        Assert.Equal(value, read, MathF.Abs(value) / 2048f);
    }

    [Fact]
    public void ValuesTooSmallForHalfPrecisionReadAsNothing()
    {
        // 1e-6 lies below the smallest normal half, about 6.1e-5, where a subnormal could still
        // hold it; the conversion has to give plain zero instead.
        Assert.Equal(0f, ParticleBuffer.FromHalf(ParticleBuffer.ToHalf(1e-6f)));
        Assert.Equal(0f, ParticleBuffer.FromHalf(ParticleBuffer.ToHalf(0f)));
    }

    [Fact]
    public void WithoutALookOverLifeAParticleLooksAsItStarted()
    {
        var p = new ParticleBuffer();
        p.Reserve(3);
        for (int i = 0; i < 3; i++) p.Add(Vector3.Zero, Vector3.Zero, 2f, 0.5f + i, 0f, new Color(i, 0.5f, 0.25f, 0.75f), 0u);
        var block = new ParticleShadeBlock();
        // Particles 1 and 2 go to slots 0 and 1, so slot 0 expects red 1 and size 0.5 + 1 = 1.5.
        p.ShadeInto(1, 3, block);
        Assert.Equal((new Color(1f, 0.5f, 0.25f, 0.75f), 1.5f), (new Color(block.R[0], block.G[0], block.B[0], block.A[0]), block.Size[0]));
        Assert.Equal((p.GetStartColor(2), 2.5f), (p.GetShade(2), block.Size[1]));
    }
}
