using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Golden;

/// <summary>
/// A seeded, scripted show on the fixture scene under Golden/Fixtures, reduced to one hash of every object's pose and
/// every live particle's position at a few frames. Any change that moves the simulation changes the hash: when that
/// is meant, put the hash the failure prints into <see cref="Expected"/> in the same commit.
/// </summary>
public class GoldenHashTests
{
    private const string Expected = "6713AFCF02CBEB58";

    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Golden", "Fixtures", "golden");
    private const int Seed = 20261225;
    private const double Dt = 1 / 60.0;
    private static readonly int[] Sampled = [90, 180, 300, 420];
    // The script: which rocket is lit at which frame.
    private static readonly (int Frame, string Rocket)[] Script = [(10, "Left"), (40, "Middle"), (70, "Right")];

    /// <summary>Plays the show from <paramref name="contentRoot"/>; returns the hash and, per sampled frame, the live particle count.</summary>
    private static (string Hash, string Counts) Play(string contentRoot)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var world = new World(new WorldOptions { ContentRoot = contentRoot, Seed = Seed, Log = log, RethrowExceptions = true });
        PhysicsWorld.Of(world);
        var particles = ParticleSystemWorld.Of(world);
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        var loader = new ContentLoader(world, new ComponentTypeRegistry(typeof(Pyrotechnics).Assembly));
        StandardAssets.Register(loader.Assets, world);
        loader.BuildScene("scenes/Golden");
        Assert.Empty(loader.Problems);

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var counts = new StringBuilder();
        for (int frame = 1; frame <= Sampled[^1]; frame++)
        {
            foreach (var (at, name) in Script)
                if (at == frame) world.Find(name)!.GetComponent<Pyrotechnics>()!.activ = true;
            world.Step(Dt);
            if (!Sampled.Contains(frame)) continue;
            Sample(world, sha);
            counts.Append(CultureInfo.InvariantCulture, $"{frame}:{particles.LiveParticleCount} ");
        }
        // The show is whole: every rocket broke, and no template fault skipped a step.
        Assert.Empty(capture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Equal(Script.Length, capture.Entries.Count(e => e.Message == "over 9"));
        return (Convert.ToHexString(sha.GetHashAndReset())[..16], counts.ToString().Trim());
    }

    /// <summary>Every object in hierarchy order: its name, position and rotation, and the positions of its live particles.</summary>
    private static void Sample(World world, IncrementalHash sha)
    {
        var bits = new byte[4];
        void Float(float f)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bits, BitConverter.SingleToInt32Bits(f));
            sha.AppendData(bits);
        }
        void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }
        foreach (var o in world.EnumerateObjects())
        {
            sha.AppendData(Encoding.UTF8.GetBytes(o.Name));
            Vector(o.Transform.Position);
            var r = o.Transform.Rotation;
            Float(r.X);
            Float(r.Y);
            Float(r.Z);
            Float(r.W);
            var emitter = o.GetComponent<ParticleEmitter>();
            if (emitter is null) continue;
            // Sorted, so a change in how the buffer stores its particles is not a change of the show.
            var buffer = emitter.Particles;
            var live = Enumerable.Range(0, buffer.Count).Select(buffer.GetPosition)
                .OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToList();
            Float(live.Count);
            foreach (var p in live) Vector(p);
        }
    }

    [Fact]
    public void TheScriptedShowOnTheFixtureSceneHashesToThePinnedValue()
    {
        var (hash, counts) = Play(Fixture);
        Assert.True(Expected == hash,
            $"The golden show hashes to {hash}, pinned {Expected} (live particles per sampled frame: {counts}). If the " +
            "simulation was meant to change, set GoldenHashTests.Expected to the new value in the same commit.");
    }

    [Fact]
    public void AnEmitterValueChangedInTheFixtureChangesTheHash()
    {
        var copy = Directory.CreateTempSubdirectory("skyburst-golden-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Fixture, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(Fixture, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var burst = Path.Combine(copy, "emitters", "burst.json");
            var text = File.ReadAllText(burst);
            Assert.Contains("\"Max\": 24.2", text);
            File.WriteAllText(burst, text.Replace("\"Max\": 24.2", "\"Max\": 24.3"));

            Assert.Equal(Play(Fixture), Play(Fixture));
            Assert.NotEqual(Play(Fixture).Hash, Play(copy).Hash);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
