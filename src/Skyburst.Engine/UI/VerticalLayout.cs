namespace Skyburst.Engine.UI;

/// <summary>Places children top to bottom.</summary>
internal sealed class VerticalLayout : LinearLayout
{
    protected override bool Horizontal => false;
}
