using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Support;

/// <summary>A world that rethrows component exceptions and keeps every log line for the test to read.</summary>
internal sealed class TestWorld
{
    public TestWorld(string? contentRoot = null) =>
        World = new World(new WorldOptions { Log = CapturingLog(Lines), RethrowExceptions = true, ContentRoot = contentRoot });

    public static Log CapturingLog(CaptureLogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        return log;
    }

    public World World { get; }
    public CaptureLogSink Lines { get; } = new();

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Frames(int count, double dt = 0.02)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    public IEnumerable<LogEntry> At(LogLevel level) => Lines.Entries.Where(e => e.Level == level);
}

/// <summary>Writes each lifecycle call, tagged with its label, to a shared journal.</summary>
internal class Probe : Component
{
    public Journal Journal = new();
    public string Label = "p";

    private void Note(string step) => Journal.Lines.Add(Label + "." + step);

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnFixedUpdate() => Note("Fixed");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
}

/// <summary>A plain reference the copier leaves shared, so an object and its copies write to one journal.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();

    public List<string> Take()
    {
        var taken = new List<string>(Lines);
        Lines.Clear();
        return taken;
    }
}
