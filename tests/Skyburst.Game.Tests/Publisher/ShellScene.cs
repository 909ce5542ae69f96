using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Publisher;

/// <summary>
/// A game scene with a host bridge off Android (its cached fields are the host's answers), an optional content
/// folder of its own, and the state-change codes read back from the log.
/// </summary>
internal sealed class ShellScene : IDisposable
{
    private readonly string? _content;

    public ShellScene(bool withContent = false)
    {
        if (withContent)
        {
            _content = Path.Combine(Path.GetTempPath(), "skyburst-shell-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_content);
        }
        S = new GameScene(_content);
        Host = World.CreateObject("Constant").AddComponent<Constant>();
        Host.isTest = false;
    }

    public GameScene S { get; }
    public Constant Host { get; }
    public World World => S.World;

    /// <summary>The state-change codes sent to the host so far, in order.</summary>
    public List<int> Codes => S.Log.Messages
        .Where(m => m.StartsWith("changeState", StringComparison.Ordinal))
        .Select(m => int.Parse(m["changeState".Length..], CultureInfo.InvariantCulture)).ToList();

    public void Step(int frames = 1, double dt = 1 / 60.0)
    {
        for (int i = 0; i < frames; i++) S.Step(dt);
    }

    /// <summary>Writes a file of the scene's content folder.</summary>
    public void WriteContent(string path, byte[] bytes)
    {
        var full = Path.Combine(_content ?? throw new InvalidOperationException("scene made without content"), path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The first 24 bytes of a PNG file (signature and size), all the content loader reads of a picture.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        byte[] b = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 0, 0, 0, 0, 0];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public void Dispose()
    {
        World.Dispose();
        if (_content is not null) Directory.Delete(_content, recursive: true);
    }
}
