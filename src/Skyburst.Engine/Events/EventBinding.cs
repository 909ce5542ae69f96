using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>One wired call of a scene event: an operation of a target object or component, with an optional constant argument.</summary>
public sealed class EventBinding
{
    public EngineObject? Target;
    public string Method = "";
    public object? Argument;

    public EventBinding() { }

    public EventBinding(EngineObject target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }
}
