namespace Skyburst.Scripting;

public enum PointerChange
{
    Move,
    Down,
    Up,
}
