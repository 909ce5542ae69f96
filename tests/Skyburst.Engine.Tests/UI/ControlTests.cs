/*
 * Checks how Button, Toggle and Slider react to pointer events and how they pass on their state.
 * Pointer handlers are called directly on the control, so no hit testing takes part. UiFixture
 * supplies the canvas and the elements, and its Step runs a frame where a control has to notice a
 * change by itself, such as a pointer moving during a drag.
 */
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Shared by the tests whose handlers do not depend on a pointer position.
    /// </summary>
    private static readonly PointerEventData Data = new();

    [Fact]
    public void ButtonTintsItsGraphicByPointerState()
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("button");
        var button = image.Owner.AddComponent<Button>();
        button.HighlightedColor = Color.Green;
        button.PressedColor = Color.Red;
        button.DisabledColor = Color.Blue;
        ui.Step();

        Assert.Equal(Color.White, image.Tint);
        button.OnPointerEnter(Data);
        Assert.Equal(Color.Green, image.Tint);
        button.OnPointerDown(Data);
        Assert.Equal(Color.Red, image.Tint);
        // The pointer is still over the button, so release goes back to the highlight and only the
        // exit restores white.
        button.OnPointerUp(Data);
        Assert.Equal(Color.Green, image.Tint);
        button.OnPointerExit(Data);
        Assert.Equal(Color.White, image.Tint);

        button.Interactable = false;
        ui.Step();
        Assert.Equal(Color.Blue, image.Tint);
        // The disabled colour wins over a press.
        button.OnPointerDown(Data);
        Assert.Equal(Color.Blue, image.Tint);
        Assert.Equal(new Color(0, 0, 1), image.DrawColor); // the tint multiplies the image's own colour
    }

    [Fact]
    public void ClickRunsWiredCallsThenListenersOnlyWhileUsable()
    {
        var ui = new UiFixture();
        var button = ui.Element("button").Owner.AddComponent<Button>();
        var target = ui.Element("target").Owner.AddComponent<Toggle>();
        // A toggle starts on, so without this the listener would see true whichever ran first.
        target.IsOn = false;
        var order = new List<string>();
        button.OnClick.Bindings.Add(new EventBinding(target, nameof(Toggle.SetIsOn), true));
        button.OnClick.AddListener(() => order.Add(target.IsOn ? "listener after wired call" : "listener first"));

        button.OnPointerClick(Data);
        Assert.Equal(new[] { "listener after wired call" }, order);

        button.Interactable = false;
        button.OnPointerClick(Data);
        // Usable again, so that the inactive object alone has to block the next click.
        button.Interactable = true;
        button.Owner.SetActive(false);
        button.OnPointerClick(Data);
        Assert.Single(order);
    }

    [Fact]
    public void ToggleFlipsAndShowsItsCheckWhileOn()
    {
        var ui = new UiFixture();
        var toggle = ui.Element("toggle").Owner.AddComponent<Toggle>();
        var check = ui.ImageElement("check", toggle.Transform);
        toggle.Graphic = check;
        var changes = 0;
        toggle.OnValueChanged.AddListener(() => changes++);

        // The toggle starts on, so the first click turns it off and hides the check by disabling
        // the graphic.
        toggle.OnPointerClick(Data);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.OnPointerClick(Data);
        Assert.True(check.Enabled);
        toggle.SetIsOn(true); // no change, no event
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void SliderClampsItsValueAndSizesTheFill(float set, float expected)
    {
        var ui = new UiFixture();
        var slider = ui.Element("slider", size: new Vector2(400, 20)).Owner.AddComponent<Slider>();
        slider.FillRect = ui.Element("fill", slider.Transform);
        // A start value unlike any expected result, so a setter that ignored its input would be
        // caught. NaN needs care here, as an ordinary clamp passes it through.
        slider.Value = 0.5f;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        var track = slider.GetComponent<RectTransform>()!.GetScreenRect();
        var fill = slider.FillRect.GetScreenRect();
        Assert.Equal(track.X, fill.X, 3);
        // The fill keeps the track's left edge and takes its share of the width: 0.25 of 400 is
        // 100.
        Assert.Equal(track.Width * expected, fill.Width, 3);
        Assert.Equal(track.Height, fill.Height, 3);
    }

    [Fact]
    public void PressedSliderFollowsThePointerUntilReleased()
    {
        var ui = new UiFixture();
        var slider = ui.Element("slider", size: new Vector2(400, 20)).Owner.AddComponent<Slider>();
        slider.Direction = SliderDirection.RightToLeft;
        ui.Step();

        slider.OnPointerDown(new PointerEventData { Position = new Vector2(567, 375) }); // track spans x 467..867
        // Right to left, the value is (867 − x) / 400: 300 / 400 = 0.75 here, and 100 / 400 = 0.25
        // at x 767.
        Assert.Equal(0.75f, slider.Value, 4);
        ui.Pointer = new Vector2(767, 375);
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 4);
        slider.OnPointerUp(Data);
        // Would give 1 if the slider still followed the pointer.
        ui.Pointer = new Vector2(467, 375);
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 4);
    }
}
