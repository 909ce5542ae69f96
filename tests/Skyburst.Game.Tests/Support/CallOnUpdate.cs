using Skyburst.Engine.Scene;

namespace Skyburst.Game.Tests.Support;

/// <summary>Runs an action inside a frame, once, as a scene control would.</summary>
internal sealed class CallOnUpdate : Component
{
    public Action? Action;

    protected internal override void OnUpdate()
    {
        var a = Action;
        Action = null;
        a?.Invoke();
    }
}
