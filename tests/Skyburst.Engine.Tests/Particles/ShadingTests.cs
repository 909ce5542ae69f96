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
    public void EightAtATimeGivesTheSameLookAsOneByOne(float strobeOn, float flicker)
    {
        var p = new ParticleBuffer { Shading = Look(strobeOn, flicker) };
        const int n = 1003; // whole runs of eight and a tail
        p.Reserve(n);
        var rng = new Engine.Mathematics.GameRandom(4);
        for (int i = 0; i < n; i++)
        {
            float life = rng.Range(0.5f, 3f);
            p.Add(Vector3.Zero, Vector3.Zero, life, rng.Range(0.5f, 2f), 0f, new Color(rng.Value() * 3f, rng.Value(), rng.Value(), 1f), rng.NextUInt());
            p.Remaining[i] = rng.Range(-0.1f, life);
        }
        p.Shade(0, n);
        var together = Enumerable.Range(0, n).Select(i => (p.GetShade(i), p.ShadeSize[i])).ToArray();
        for (int i = 0; i < n; i++) p.Shade(i, i + 1);

        for (int i = 0; i < n; i++) Assert.Equal(together[i], (p.GetShade(i), p.ShadeSize[i]));
        // The look is not trivially the start colour: the table and the dimming took part.
        Assert.Contains(together, s => s.Item1.R != p.ColorR[0] && s.Item2 < 2f);
        if (strobeOn > 0f) Assert.Contains(together, s => s.Item1.R == 0f);
    }
}
