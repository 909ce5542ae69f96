using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Camera;

/// <summary>A tilt widget: a one-finger vertical drag inside the mask's screen area tips a transform within ±90 degrees.</summary>
internal sealed class CameraRotation : Component
{
    public float rotationSpeed = 2f;
    public Transform? cameraTransform;
    /// <summary>The UI image whose screen rectangle is the touch area; a hidden image has none.</summary>
    public Image? rotationMask;
    private float cameraRotation;

    public float CurrentTilt => cameraRotation;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        if (rotationMask == null || !rotationMask.Owner.ActiveInHierarchy) return;
        if (!RectTransform.RectangleContainsScreenPoint(rotationMask.GetComponent<RectTransform>(), touch.Position)) return;
        cameraRotation = Math.Clamp(cameraRotation + touch.DeltaPosition.Y * rotationSpeed, -90f, 90f);
        if (cameraTransform != null) cameraTransform.LocalRotation = Engine.Mathematics.Rotation.FromEuler(cameraRotation, 0f, 0f);
    }
}
