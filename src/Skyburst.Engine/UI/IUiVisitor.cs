namespace Skyburst.Engine.UI;

/// <summary>Receives the shown UI elements of a canvas in drawing order (parents before children, siblings in order).</summary>
public interface IUiVisitor
{
    /// <param name="element">The element shown.</param>
    /// <param name="rect">Its rectangle on the screen, in pixels.</param>
    /// <param name="frame">The element's layout frame; its scale converts canvas units to pixels.</param>
    /// <param name="clip">The visible part of the screen for this element (viewports of scroll areas above).</param>
    void Visit(RectTransform element, ScreenRect rect, UiFrame frame, ScreenRect clip);
}
