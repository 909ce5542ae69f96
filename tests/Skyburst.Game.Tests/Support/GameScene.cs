/*
 * Gives game tests a small world to work in, with a log they can read and short builders for
 * firework templates, their controller, the spawner and the camera rig. A test adds the objects it
 * needs, sets pointer or touch input on Raw, and calls Step to let components start and run. Most
 * builders only create objects; Rig also steps one frame.
 */
using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Input;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Publisher;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Game.Tests.Support;

/// <summary>A fresh world (so empty class-wide slots of its own), a captured log and builders for the usual objects.</summary>
internal sealed class GameScene
{
    public GameScene(string? contentRoot = null, WorldOptions? options = null)
    {
        // Options passed in replace the defaults entirely: contentRoot is then ignored, and
        // RethrowExceptions is whatever the caller set.
        World = new World(options ?? new WorldOptions { RethrowExceptions = true, ContentRoot = contentRoot });
        World.Log.AddSink(Log);
    }

    public World World { get; }
    public CaptureLogSink Log { get; } = new();

    public RawInput Raw => World.Input.Raw;

    /// <summary>Moves the pointer and lets the input state take it in, as the start of a frame would.</summary>
    public void PointAt(System.Numerics.Vector2 p)
    {
        Raw.PointerPosition = p;
        // Takes in the pointer without a full Step, so components don't update.
        World.Input.BeginFrame();
    }

    public void Step(double dt = 1 / 60.0) => World.Step(dt);

    public Pyrotechnics Template(int id, float height = 10f)
    {
        var o = World.CreateAsset("Pyro" + id);
        o.Tag = Pyrotechnics.PyroTag;
        var r = o.AddComponent<MeshRenderer>();
        // The material is new for this template, so tinting one doesn't colour another.
        r.SharedMaterials.Add(new Material());
        var p = o.AddComponent<Pyrotechnics>();
        p._id = id;
        p._height = height;
        return p;
    }

    public PyrotechnicsController Controller(params Pyrotechnics[] templates)
    {
        var c = World.CreateObject("Controller").AddComponent<PyrotechnicsController>();
        c._pyroPrefList.AddRange(templates.Select(TemplateRef<Pyrotechnics>.Of));
        return c;
    }

    public PyroSpawner Spawner() => World.CreateObject("Spawner").AddComponent<PyroSpawner>();

    public EngineCamera MainCamera()
    {
        var o = World.CreateObject("Main Camera");
        o.Tag = EngineCamera.MainCameraTag;
        return o.AddComponent<EngineCamera>();
    }

    /// <summary>A rig on its own object with a main camera, started by one frame.</summary>
    public CamController Rig(Action<CamController>? configure = null)
    {
        // The camera and the caller's settings come before the step, so both are in place when the
        // rig starts.
        MainCamera();
        var rig = World.CreateObject("CamContr").AddComponent<CamController>();
        configure?.Invoke(rig);
        Step();
        return rig;
    }

    /// <summary>
    /// Expects a renderer with a material, as Template provides; without them it throws.
    /// </summary>
    public static Color Tint(Pyrotechnics p) => p.GetComponent<MeshRenderer>()!.Material!.MainColor;

    public void Touches(params Touch[] touches)
    {
        // Replaces the earlier touches; calling it without arguments lifts all fingers.
        Raw.Touches.Clear();
        Raw.Touches.AddRange(touches);
    }

    /// <summary>
    /// Simultaneous touches need different finger numbers, since the default is 0 for all.
    /// </summary>
    public static Touch T(TouchPhase phase, float x, float y, float dx = 0f, float dy = 0f, int finger = 0) =>
        new(finger, new Vector2(x, y), new Vector2(dx, dy), phase);
}
