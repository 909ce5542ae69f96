namespace Skyburst.Engine.UI;

/// <summary>Places children left to right.</summary>
internal sealed class HorizontalLayout : LinearLayout
{
    protected override bool Horizontal => true;
}
