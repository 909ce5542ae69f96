namespace Skyburst.Game.UI;

/// <summary>The kind of control a pointer handler sits on; informative only, nothing branches on it.</summary>
public enum SelectableType
{
    Button = 1,
    Toggle = 2,
    Image = 3,
    Text = 4,
}
