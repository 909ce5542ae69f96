using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Show;

/// <summary>
/// Photo mode: every canvas of the scene is switched off, so the picture is the fireworks alone (F12 still saves it).
/// The camera still turns and zooms. P toggles it, Escape leaves it.
/// </summary>
internal sealed class PhotoMode : Component
{
    private readonly List<Canvas> _hidden = new();

    public bool IsOn { get; private set; }

    public void Enter()
    {
        if (IsOn) return;
        IsOn = true;
        foreach (var c in World.FindComponents<Canvas>())
        {
            if (!c.Enabled) continue;
            c.Enabled = false;
            _hidden.Add(c);
        }
        World.Log.Info("photo mode on");
    }

    public void Leave()
    {
        if (!IsOn) return;
        IsOn = false;
        foreach (var c in _hidden)
            if (c != null) c.Enabled = true;
        _hidden.Clear();
        World.Log.Info("photo mode off");
    }

    public void Toggle()
    {
        if (IsOn) Leave();
        else Enter();
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        // Keys typed into a text field are the field's.
        if (input.TextFocus != null) return;
        if (input.GetKeyDown(Key.P)) Toggle();
        else if (IsOn && input.GetKeyDown(Key.Escape))
        {
            Leave();
            Core.GameSlots.Of(World).EscapeTakenFrame = World.Time.FrameCount;
        }
    }

    protected override void OnDestroy() => Leave();
}
