using System.Numerics;

namespace Skyburst.Game.Platform;

/// <summary>A UI element's rectangle on the screen, tested in screen pixels (origin bottom-left) as for an overlay canvas.</summary>
public interface IScreenArea
{
    bool ContainsScreenPoint(Vector2 screenPoint);
}
