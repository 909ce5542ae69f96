/*
 * Checks the light level that ParticleLighting works out for a point in the world. Each test
 * places lights with AddLight, calls Gather with the camera position, then reads LightAt. Gather
 * must run again after lights change, as the tests do before expecting a new level. xUnit builds a
 * new instance per test case, so the world and lighting fields start empty each time.
 */
using System.Numerics;
using Skyburst.Backend.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Tests.Particles;

public class ParticleLightingTests
{
    private const float A = ParticleLighting.Ambient;
    private readonly World _world = new(new WorldOptions { Seed = 1, RethrowExceptions = true });
    private readonly ParticleLighting _lighting = new();

    private Light AddLight(LightType type, Vector3 position, Color color, float intensity = 1f, float range = 10f)
    {
        var o = _world.CreateObject(type.ToString());
        o.Transform.Position = position;
        var l = o.AddComponent<Light>();
        l.Type = type;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.25f)] // (1 − d/range)²
    [InlineData(9f, 0.01f)]
    [InlineData(10f, 0f)]
    [InlineData(30f, 0f)]
    public void APointLightAddsItsColourFadingToNothingAtItsRange(float distance, float added)
    {
        // Red takes the full share, green half and blue none, so a mix-up of channels shows. At
        // distance 30 the bare square (1 − 3)² would give 4, so that case proves the cut-off
        // beyond the range.
        AddLight(LightType.Point, new Vector3(0f, 10f, 0f), new Color(1f, 0.5f, 0f));
        _lighting.Gather(_world, Vector3.Zero);

        var level = _lighting.LightAt(new Vector3(distance, 10f, 0f));

        Assert.Equal(A + added, level.X, 4);
        Assert.Equal(A + 0.5f * added, level.Y, 4);
        Assert.Equal(A, level.Z, 4);
    }

    [Fact]
    public void ASpotLightLightsInsideItsConeOnlyAndDirectionalLightsLightEverywhere()
    {
        var spot = AddLight(LightType.Spot, Vector3.Zero, Color.White); // looks along +z
        spot.SpotAngle = 60f;
        var sun = AddLight(LightType.Directional, new Vector3(0f, 50f, 0f), Color.White, 0.5f);
        _lighting.Gather(_world, Vector3.Zero);
        // The directional light counts by its share times its intensity of 0.5 and goes into
        // BaseLevel, which the spot light must leave alone.
        float sky = A + ParticleLighting.DirectionalShare * 0.5f;

        Assert.Equal(sky, _lighting.BaseLevel.X, 4);
        Assert.Equal(sky + 0.25f, _lighting.LightAt(new Vector3(0f, 0f, 5f)).X, 4);
        // This point is about 5.02 m away, well within range 10, but some 84° off the axis, so
        // only the cone can exclude it.
        Assert.Equal(sky, _lighting.LightAt(new Vector3(5f, 0f, 0.5f)).X, 4); // outside the cone
        Assert.Equal(sky, _lighting.LightAt(new Vector3(0f, 0f, -5f)).X, 4); // behind

        // Covers both ways of switching a light off: an inactive owner and a disabled component.
        sun.Owner.SetActive(false);
        spot.Enabled = false;
        _lighting.Gather(_world, Vector3.Zero);
        Assert.Equal(new Vector3(A), _lighting.LightAt(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void ABurstFlashLightsNearbySmokeCappedAndLeavesItOnceDark()
    {
        var light = AddLight(LightType.Point, new Vector3(0f, 40f, 0f), new Color(1f, 0.2f, 0.1f), 0f, 20f);
        var flash = light.Owner.AddComponent<FlashLight>();
        flash.Peak = 8f;
        flash.Duration = 0.4f;
        flash.Play();
        var smoke = new Vector3(0f, 43f, 0f);
        _lighting.Gather(_world, Vector3.Zero);

        var lit = _lighting.LightAt(smoke);
        Assert.Equal(ParticleLighting.MaxLevel, lit.X, 4); // 0.3 + 8 × 0.72 is past the cap
        // The smoke is 3 m from a light of range 20: (1 − 3/20)² = 0.7225. Green carries 8 × 0.2 =
        // 1.6 and stays under the cap, which shows that channels are capped separately.
        Assert.Equal(A + 1.6f * 0.7225f, lit.Y, 3);

        // 30 steps of 0.02 s make 0.6 s, past the flash's 0.4 s.
        for (int i = 0; i < 30; i++) _world.Step(0.02);
        _lighting.Gather(_world, Vector3.Zero);
        Assert.Equal(new Vector3(A), _lighting.LightAt(smoke));
    }

    [Fact]
    public void OnlyTheLocalLightsNearestTheCameraAreKept()
    {
        AddLight(LightType.Point, new Vector3(0f, 0f, 500f), Color.White); // far, and met first
        // Lights 30 m apart with range 10 do not overlap, so the level at a light's own position
        // shows that light alone: A + 1 if kept, A if dropped.
        for (int i = 0; i < ParticleLighting.MaxLights; i++)
            AddLight(LightType.Point, new Vector3(30f * i, 0f, 20f), Color.White);
        var nearest = AddLight(LightType.Point, new Vector3(0f, 0f, 1f), Color.White); // beats the last of the eight

        _lighting.Gather(_world, Vector3.Zero);

        Assert.Equal(ParticleLighting.MaxLights, _lighting.LocalLights);
        Assert.Equal(A, _lighting.LightAt(new Vector3(0f, 0f, 500f)).X, 4);
        Assert.Equal(A + 1f, _lighting.LightAt(nearest.Transform.Position).X, 4);
        // The row's far end is the farthest from the camera after the light at 500 m, so it gives
        // up its place to the nearest one.
        Assert.Equal(A, _lighting.LightAt(new Vector3(30f * (ParticleLighting.MaxLights - 1), 0f, 20f)).X, 4);
        Assert.Equal(A + 1f, _lighting.LightAt(new Vector3(30f, 0f, 20f)).X, 4);
    }
}
