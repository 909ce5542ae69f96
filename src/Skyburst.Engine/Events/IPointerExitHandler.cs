namespace Skyburst.Engine.Events;

/// <summary>A component that reacts to the pointer exit event on its object (or on a descendant without a handler of its own).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
