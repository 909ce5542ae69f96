namespace Skyburst.Engine.Events;

/// <summary>A component that reacts to the pointer click event on its object (or on a descendant without a handler of its own).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
