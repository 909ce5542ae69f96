using Skyburst.Backend.Window;
using Skyburst.Engine.Logging;
using Skyburst.Scripting;

namespace Skyburst;

/// <summary>Script screenshots go to the backend; "select" goes to the hook the game registers.</summary>
internal sealed class ScriptHooks : IScriptHooks
{
    private readonly IPlatformBackend _backend;
    private readonly Log _log;

    public ScriptHooks(IPlatformBackend backend, Log log)
    {
        _backend = backend;
        _log = log;
    }

    /// <summary>The game's handler for a script's "select N" (for example: pick catalogue entry N).</summary>
    public Action<int>? SelectHandler { get; set; }

    /// <summary>Told of every selection before it is made (the input recorder writes it down).</summary>
    public Action<int>? Selected { get; set; }

    public void Screenshot(string path)
    {
        if (_backend is NullBackend) _log.Warning($"Screenshot skipped, no window: {path}");
        else _backend.RequestScreenshot(path);
    }

    public void Resize(int width, int height) => _backend.Resize(width, height);

    public void Select(int index)
    {
        Selected?.Invoke(index);
        if (SelectHandler is null) _log.Warning($"Select {index}: nothing is registered to select with.");
        else SelectHandler(index);
    }
}
