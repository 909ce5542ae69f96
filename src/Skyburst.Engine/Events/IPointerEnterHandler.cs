namespace Skyburst.Engine.Events;

/// <summary>A component that reacts to the pointer enter event on its object (or on a descendant without a handler of its own).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
