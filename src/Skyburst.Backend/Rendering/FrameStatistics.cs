using System.Globalization;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>The figures of the statistics overlay (F3), read from the systems that keep them.</summary>
internal readonly record struct FrameStatistics(int Fps, float FrameMilliseconds, int LiveParticles, int DrawCalls, int Voices)
{
    /// <summary>The world's live particles and playing voices (0 without those systems) with the last frame's drawing figures.</summary>
    public static FrameStatistics Of(World world, RenderStats drawn, int fps, float frameSeconds) => new(
        fps,
        frameSeconds * 1000f,
        world.GetSystem<ParticleSystemWorld>()?.LiveParticleCount ?? 0,
        drawn.DrawCalls,
        world.GetSystem<AudioSystem>()?.VoiceCount ?? 0);

    /// <summary>The overlay's lines, top to bottom.</summary>
    public string[] Lines() =>
    [
        string.Create(CultureInfo.InvariantCulture, $"fps {Fps}  ({FrameMilliseconds:F1} ms)"),
        string.Create(CultureInfo.InvariantCulture, $"particles {LiveParticles}"),
        string.Create(CultureInfo.InvariantCulture, $"draw calls {DrawCalls}"),
        string.Create(CultureInfo.InvariantCulture, $"voices {Voices}"),
    ];
}
