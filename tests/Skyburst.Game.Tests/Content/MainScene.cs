using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Content;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Support;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Tests.Content;

/// <summary>The shipped Main scene built through the content loader into a world with physics, pointer events, particles and silent audio.</summary>
internal sealed class MainScene
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The engine's and the game's components, all the Main scene names.</summary>
    public static ComponentTypeRegistry Types() => new(typeof(Pyrotechnics).Assembly);

    public MainScene(int seed = 1)
    {
        Scene = new GameScene(options: new WorldOptions { ContentRoot = ContentRoot, Seed = seed, RethrowExceptions = true });
        // As on the desktop: the left button is finger 0 and the wheel a pinch.
        World.Input.Mode = InputMode.Mouse;
        PhysicsWorld.Of(World);
        PointerEventSystem.Of(World);
        ParticleSystemWorld.Of(World);
        World.AddSystem(new AudioSystem(new NullAudioDevice()));
        Loader = new ContentLoader(World, Types());
        StandardAssets.Register(Loader.Assets, World);
        Loader.BuildScene("scenes/Main");
        Step();
    }

    public GameScene Scene { get; }
    public World World => Scene.World;
    public ContentLoader Loader { get; }
    public EngineCamera Camera => EngineCamera.GetMain(World)!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step();
    }

    /// <summary>Places the catalogue article <paramref name="id"/> from inside a frame, as a catalogue entry does.</summary>
    public Pyrotechnics Place(int id)
    {
        var call = World.CreateObject("Entry").AddComponent<CallOnUpdate>();
        call.Action = () => PyrotechnicsController.Instance!.SelectAndSpawnPref(id);
        Step();
        return PyrotechnicsController.Instance!.SpawnedPyro!;
    }

    /// <summary>Presses the left button at <paramref name="at"/>, optionally drags to <paramref name="to"/> over some frames, and releases.</summary>
    public void Press(Vector2 at, Vector2? to = null, int frames = 20)
    {
        var raw = World.Input.Raw;
        raw.PointerPosition = at;
        raw.ButtonsHeld[0] = raw.ButtonsPressed[0] = true;
        Step();
        for (int i = 1; to is { } end && i <= frames; i++)
        {
            raw.PointerPosition = Vector2.Lerp(at, end, i / (float)frames);
            Step();
        }
        raw.ButtonsHeld[0] = false;
        Step();
    }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public bool OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return p.Z > 0 && p.X >= 0 && p.X <= World.Input.ScreenWidth && p.Y >= 0 && p.Y <= World.Input.ScreenHeight;
    }
}
