namespace Skyburst.Game.Publisher;

/// <summary>One configured entry of a state-change group: what to watch, and the code to send when it triggers.</summary>
internal sealed class ChangeSelect
{
    public string name = "";
    public int changeValue;
    public SelectState selectState;
    public bool EnterChange;
    // Run-time flags, never set by the scene and never cleared once set.
    internal bool find_Once;
    internal bool isAdd;
}
