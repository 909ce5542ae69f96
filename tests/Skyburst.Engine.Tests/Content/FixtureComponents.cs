using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Events;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Content;

// Component and data classes the fixture files name; field initialisers are the defaults a file may leave alone.
#pragma warning disable CS0649 // set by the content loader through reflection

internal enum FxKind { Peony = 1, Willow = 2 }

internal sealed class FxInner
{
    public int Depth = 7;
    public string Label = "inner";
}

internal sealed class FxEmitter
{
    public float Rate = 10;
    public Color Tint = Color.White;
    public List<int> Steps = new();
    public FxInner Inner = new();
}

/// <summary>An asset type with a loader registered by the tests, standing in for sound clips.</summary>
internal sealed class FxClip
{
    public string Path = "";
}

internal sealed class FxSettings : Component
{
    public int Count = 3;
    public float Speed = 1.5f;
    public double Big;
    public bool Flag;
    public string Text = "default";
    public FxKind Kind = FxKind.Peony;
    public FxKind Kind2 = FxKind.Peony;
    public float? Optional = 1;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q = Quaternion.Identity;
    public Color Col;
    public Color Col2;
    public int[] Numbers = { 9 };
    public List<string> Words = new();
    public FxEmitter Emitter = new() { Rate = 50 };
    public Gradient? Grad;
    public Curve? Curve;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public FxReceiver? Receiver;
    public List<Transform> Points = new();
    public SceneObject? Template;
    public FxRocket? RocketTemplate;
    public FxClip? Clip;
    public Texture? Picture;
    public Sprite? Icon;
    public Material? Mat;
    public SceneEvent OnFire = new();
    public float SeenInCreate = -1;

    [SceneSetting] private float _minDistance = 2;
    private int _runtime = 1;

    public float MinDistance => _minDistance;
    public int Runtime => _runtime;

    public int RootsSeenInCreate;
    private float _volume = 1;

    /// <summary>Refuses what no sound can have, as a setter guarding its value does.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "volume below zero");
    }

    protected internal override void OnCreate()
    {
        SeenInCreate = _minDistance;
        RootsSeenInCreate = World.Roots.Count;
    }
}

internal sealed class FxRocket : Component
{
    public float Height = 1;
    /// <summary>A template the rocket copies (a test of what a preview leaves out).</summary>
    public SceneObject? Trail;
    [SceneSetting] private Transform? _fuse;
    public Transform? Fuse => _fuse;
}

/// <summary>A list of templates built only when first used.</summary>
internal sealed class FxShelf : Component
{
    public List<TemplateRef<FxRocket>?> Items = new();
}

internal sealed class FxFragile : Component
{
    public FxFragile() => throw new InvalidOperationException("needs a backend");
}

internal sealed class FxBattery : Component
{
    public SceneObject? Shell;
    public int Shots = 4;
}

internal sealed class FxReceiver : Component
{
    public int Calls;
    public float LastValue;
    public string LastText = "";

    public void Fire() => Calls++;
    public void SetValue(float v) => LastValue = v;
    public void Say(string text) => LastText = text;
}
