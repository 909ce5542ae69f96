/*
 * Builds a canvas with one image per case and asks UiRenderer.CoversScreen whether that image
 * hides a 1280×720 screen. FullOpaque is the base case, and the others each change one thing about
 * it. The world is stepped once before the question, and no window is opened.
 */
using System.Numerics;
using Skyburst.Backend.UI;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using EngineColor = Skyburst.Engine.Rendering.Color;
using UiImage = Skyburst.Engine.UI.Image;

namespace Skyburst.Backend.Tests.UI;

/// <summary>Whether the UI hides the whole screen (so the window need not draw the scene under it).</summary>
public class UiCoverTests
{
    public enum Cover { FullOpaque, SeeThrough, Smaller, WithPicture, Hidden, DisabledImage }

    [Theory]
    [InlineData(Cover.FullOpaque, true)]
    [InlineData(Cover.SeeThrough, false)]
    [InlineData(Cover.Smaller, false)]
    [InlineData(Cover.WithPicture, false)]
    [InlineData(Cover.Hidden, false)]
    [InlineData(Cover.DisabledImage, false)]
    public void OnlyAnOpaquePlainColourOverTheWholeScreenCoversIt(Cover cover, bool covers)
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1334, 750);
        var o = world.CreateObject("Notice", canvas.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        // With a zero SizeDelta the anchors alone set the rect: zero to one fills the canvas,
        // while 0.9 leaves the right tenth bare.
        rt.AnchorMax = cover == Cover.Smaller ? new Vector2(0.9f, 1f) : Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var image = o.AddComponent<UiImage>();
        image.Color = new EngineColor(0.02f, 0.03f, 0.08f, cover == Cover.SeeThrough ? 0.9f : 1f);
        // The colour stays opaque here, so the picture alone must turn the answer to false.
        if (cover == Cover.WithPicture) image.Sprite = new Engine.Rendering.Sprite(new Engine.Rendering.Texture("t", 2, 2));
        if (cover == Cover.Hidden) o.SetActive(false);
        // Hidden switches off the whole object, this case only its image component.
        if (cover == Cover.DisabledImage) image.Enabled = false;
        world.Step(1 / 60.0);

        using var renderer = new UiRenderer();
        Assert.Equal(covers, renderer.CoversScreen(world, 1280, 720));
    }
}
