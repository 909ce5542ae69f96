using Skyburst.Engine.Scene;

namespace Skyburst.Game.UI;

/// <summary>
/// Lets its object run only the first time a scene places it in a run: when the scene is loaded again (back to
/// "Main" from a level), the object is hidden at creation, before any of its components starts. The start screen
/// carries it, so the healthy-gaming notice shows once per run rather than on every return to the menu.
/// </summary>
internal sealed class OncePerRun : Component
{
    /// <summary>Names the object among those that carry this component; empty takes the object's name.</summary>
    public string mark = "";

    protected override void OnCreate()
    {
        var seen = World.Services.GetOrAdd(World, static _ => new Marks());
        if (!seen.Names.Add(mark.Length > 0 ? mark : Owner.Name)) Owner.SetActive(false);
    }

    /// <summary>The marks of the objects that ran in this world.</summary>
    private sealed class Marks
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }
}
