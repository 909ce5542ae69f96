using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>The UI's answer to "what is under this screen point": the topmost visible element that accepts pointer hits.</summary>
public interface IUiHitTester
{
    SceneObject? HitTest(Vector2 screenPoint);
}
