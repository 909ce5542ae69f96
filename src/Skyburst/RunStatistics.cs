using System.Diagnostics;
using System.Globalization;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst;

/// <summary>
/// The line `--stats N` prints every N frames, for watching a long run: process memory, managed memory, the scene
/// objects alive, the particle emitters and their live particles.
/// </summary>
internal static class RunStatistics
{
    public static string Line(World world, int frame)
    {
        using var process = Process.GetCurrentProcess();
        long rss = process.WorkingSet64 >> 20, managed = GC.GetTotalMemory(forceFullCollection: false) >> 20;
        var particles = ParticleSystemWorld.Of(world);
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frame {frame}, game time {world.Time.TimeAsDouble:0.0} s, RSS {rss} MB, managed {managed} MB, objects {CountObjects(world)}, emitters {particles.Emitters.Count}, live particles {particles.LiveParticleCount}");
    }

    /// <summary>Every scene object of the world, inactive ones too.</summary>
    public static int CountObjects(World world)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (var root in world.Roots) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return n;
    }
}
