using System.Numerics;
using Skyburst.Engine.Audio;

namespace Skyburst.Engine.Tests.Audio;

public class AudioMathTests
{
    [Theory]
    [InlineData(0f, 10f, 350f, 1f)]        // at the listener
    [InlineData(10f, 10f, 350f, 1f)]       // on the min distance
    [InlineData(20f, 10f, 350f, 0.5f)]     // min ÷ distance
    [InlineData(100f, 10f, 350f, 0.1f)]
    [InlineData(350f, 10f, 350f, 10f / 350f)]
    [InlineData(1000f, 10f, 350f, 10f / 350f)] // no further fall beyond max
    [InlineData(50f, 20f, 5f, 1f)]         // max inside min: never falls
    [InlineData(5f, 0f, 500f, 0f)]         // zero min distance: silent at any distance
    public void AttenuationFollowsInverseDistanceBetweenMinAndMax(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioMath.Attenuation(distance, min, max), 5);

    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]     // on the right axis
    [InlineData(-5f, 0f, 0f, -1f)]   // on the left
    [InlineData(0f, 0f, 5f, 0f)]     // straight ahead
    [InlineData(0f, 0f, -5f, 0f)]    // behind
    [InlineData(3f, 0f, 3f, 0.70711f)] // 45° to the right
    [InlineData(0f, 9f, 0f, 0f)]     // overhead
    [InlineData(0f, 0f, 0f, 0f)]     // at the listener: centred
    public void PanIsTheCosineToTheListenersRightAxis(float x, float y, float z, float expected) =>
        Assert.Equal(expected, AudioMath.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z)), 4);

    [Fact]
    public void PanFollowsATurnedListener()
    {
        // Listener turned to face +x: its right axis is −z, so a source at +x is ahead and one at −z is right.
        var right = -Vector3.UnitZ;
        Assert.Equal(0f, AudioMath.Pan(Vector3.Zero, right, new Vector3(10, 0, 0)), 4);
        Assert.Equal(1f, AudioMath.Pan(new Vector3(1, 0, 1), right, new Vector3(1, 0, -4)), 4);
    }

    [Theory]
    // volume, blend, master, attenuation, 3D pan, air cut-off → gain, pan, cut-off
    [InlineData(1f, 0f, 1f, 0.1f, 1f, 4000f, 1f, 0f, 0f)]             // 2D ignores distance, direction and air
    [InlineData(1f, 1f, 1f, 0.1f, 1f, 4000f, 0.1f, 1f, 4000f)]        // 3D takes all three
    [InlineData(1f, 0.5f, 1f, 0.05f, -1f, 0f, 0.05f, -0.5f, 0f)]      // half placed: full fall-off, half-width image
    [InlineData(0.8f, 0.75f, 0.5f, 0.2f, 0.4f, 0f, 0.08f, 0.3f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 0f)]                  // global volume off silences everything
    [InlineData(2f, -1f, 3f, 0.1f, 1f, 0f, 1f, 0f, 0f)]               // out-of-range settings are clamped to 0–1
    public void MixPlacesASourceByItsBlendAndAppliesTheGlobalVolume(
        float volume, float blend, float master, float attenuation, float pan3d, float cutoff, float gain, float pan, float expectedCutoff)
    {
        var mix = AudioMath.Mix(volume, 1f, blend, master, attenuation, pan3d, cutoff);
        Assert.Equal(gain, mix.Volume, 5);
        Assert.Equal(pan, mix.Pan, 5);
        Assert.Equal(expectedCutoff, mix.Cutoff, 3);
    }

    [Fact]
    public void ARocketBang300MAwayIs20DBBelowOne30MAwayAndMuffled()
    {
        // The rocket's voice: spatial blend 0.5, minimum distance 10, maximum 350.
        float Gain(float d) => AudioMath.Mix(1f, 1f, 0.5f, 1f, AudioMath.Attenuation(d, 10f, 350f), 0f, AudioMath.AirCutoff(d)).Volume;
        Assert.Equal(-20.0, 20 * Math.Log10(Gain(300f) / Gain(30f)), 1);
        Assert.Equal(0f, AudioMath.AirCutoff(30f));
        Assert.Equal(4000f, AudioMath.AirCutoff(300f), 1);
        Assert.Equal(1000f, AudioMath.AirCutoff(1200f), 1);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, AudioMath.MinPitch)]
    [InlineData(-2f, AudioMath.MinPitch)]
    public void PitchPassesThroughButNeverReachesZero(float pitch, float expected) =>
        Assert.Equal(expected, AudioMath.Mix(1f, pitch, 0f, 1f, 1f, 0f).Pitch, 5);
}
