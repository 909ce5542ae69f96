namespace Skyburst.Game.Camera;

/// <summary>The camera rig's two modes: orbiting the article, or viewing it from afar.</summary>
internal enum CameraMode
{
    Object = 1,
    View = 2,
}
