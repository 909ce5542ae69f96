using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Platform;

namespace Skyburst.Game.UI;

/// <summary>
/// Whether this frame's Esc is still free for a way back: not spent on closing a host page, leaving photo mode or
/// giving up a text field's keyboard. Read from a late frame call, after those have had the key.
/// </summary>
internal struct EscapeKey
{
    // Whether a text field had the keyboard at the end of the last frame: its Esc gives the keyboard back.
    private bool _typing;

    /// <summary>True in a frame whose Esc press nothing else used; call once per frame.</summary>
    public bool PressedAndFree(World world)
    {
        var input = world.Input;
        bool spent = _typing || SimulatedHost.TookEscape(world) || GameSlots.Of(world).EscapeTakenFrame == world.Time.FrameCount;
        _typing = input.TextFocus != null;
        return input.GetKeyDown(Key.Escape) && !spent;
    }
}
