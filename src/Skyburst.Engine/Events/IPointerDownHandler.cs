namespace Skyburst.Engine.Events;

/// <summary>A component that reacts to the pointer down event on its object (or on a descendant without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
