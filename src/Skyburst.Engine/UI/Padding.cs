namespace Skyburst.Engine.UI;

/// <summary>Inner margins of a layout container, in canvas units (plain fields so scene files can set them).</summary>
internal struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}
