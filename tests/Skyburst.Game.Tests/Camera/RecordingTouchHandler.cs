/*
 * Turns each gesture callback of TouchHandler into a line of text, so a test can compare a whole
 * sequence of gestures, in order, with a list of strings. The two-finger callbacks also keep the
 * touch array they were given.
 */
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Game.Camera;

namespace Skyburst.Game.Tests.Camera;

/// <summary>Writes every recognised gesture as a short line, with its vector or distance where it has one.</summary>
internal sealed class RecordingTouchHandler : TouchHandler
{
    public readonly List<string> Calls = new();
    /// <summary>The touch arrays handed to the two-finger handlers, as they were handed.</summary>
    public readonly List<Touch[]> Handed = new();

    /// <summary>
    /// The invariant culture and at most two decimals give the same text on every machine, such as
    /// "(0.5, 0)".
    /// </summary>
    private static string F(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");

    protected override void OnMouseMove(Vector2 deltaPos) => Calls.Add("MouseMove " + F(deltaPos));
    protected override void OnMouseRotate(Vector2 deltaPos) => Calls.Add("MouseRotate " + F(deltaPos));
    protected override void OnMouseClick() => Calls.Add("MouseClick");
    protected override void OnMouseDoubleClick() => Calls.Add("MouseDoubleClick");
    protected override void OnMouseScroll() => Calls.Add("MouseScroll");
    protected override void OnMouseUp() => Calls.Add("MouseUp");
    protected override void OnMove(Touch touch) => Calls.Add("Move " + F(touch.DeltaPosition));
    protected override void OnDoubleMove(Touch[] touches, Vector2 deltaPos)
    {
        // The reference is kept, not a copy: if the recogniser reused one array, earlier entries
        // would change too, which the pinch test would notice.
        Handed.Add(touches);
        Calls.Add("DoubleMove " + F(deltaPos));
    }

    protected override void OnSwap(Touch[] touches, float deltaDistance)
    {
        Handed.Add(touches);
        Calls.Add("Swap " + deltaDistance.ToString("0.##", CultureInfo.InvariantCulture));
    }

    protected override void OnClick(Touch touch) => Calls.Add("Click");
    protected override void OnDoubleClick(Touch touch) => Calls.Add("DoubleClick");
    protected override void OnCanceled(Touch touch) => Calls.Add("Canceled");
}
