namespace Skyburst.Engine.Events;

/// <summary>A component that reacts to the pointer up event on its object (or on a descendant without a handler of its own).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
