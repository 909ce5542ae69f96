/*
 * Draws small UI scenes in a real raylib window on a virtual X display and checks the pixels read
 * back. A drawing test starts the display, opens the window, fills a Scene, steps its world and
 * calls Render, whose returned function looks up pixels for LitPixels, Signature and direct
 * comparisons. Other checks ask the renderer what changed since its last frame and how many
 * pictures and font atlases it holds. Native resources are released in the order renderer, window,
 * display, except in the test that closes the window first on purpose.
 */
using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Text;
using Skyburst.Backend.UI;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using EngineColor = Skyburst.Engine.Rendering.Color;
using RlImage = Raylib_cs.Image;
using UiImage = Skyburst.Engine.UI.Image;
using UiText = Skyburst.Engine.UI.Text;

namespace Skyburst.Backend.Tests.UI;

[Trait("Category", "Window")]
[Collection(UiWindowCollection.Name)]
public class UiRendererWindowTests
{
    /// <summary>
    /// The canvas reference resolution takes the same size, so one UI unit is one pixel and the
    /// positions in the tests can be read as pixels.
    /// </summary>
    private const int Width = 480, Height = 270;
    /// <summary>
    /// All channels lie below the 120 that LitPixels asks for, so bare background is never counted
    /// as text.
    /// </summary>
    private static readonly Raylib_cs.Color Background = new(10, 12, 30, 255);

    private sealed class Scene
    {
        public readonly World World = new();
        public readonly Canvas Canvas;

        public Scene()
        {
            Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
            Canvas.ReferenceResolution = new Vector2(Width, Height);
        }

        public T Add<T>(string name, Vector2 bottomLeft, Vector2 size) where T : Component, new()
        {
            var o = World.CreateObject(name, Canvas.Transform);
            var rt = o.AddComponent<RectTransform>();
            // With anchors and pivot at zero, AnchoredPosition is the distance from the canvas's
            // bottom-left corner to the rect's own.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = bottomLeft;
            rt.SizeDelta = size;
            return o.AddComponent<T>();
        }

        public UiText Label(string name, string text, Vector2 bottomLeft, Vector2 size)
        {
            var t = Add<UiText>(name, bottomLeft, size);
            t.text = text;
            t.FontSize = 32;
            t.Color = EngineColor.White;
            return t;
        }
    }

    /// <summary>Draws the scene once and reads the screen back (bottom-left origin, like the UI's pixels).</summary>
    private static Func<int, int, Raylib_cs.Color> Render(Scene scene, UiRenderer renderer, int width = Width, int height = Height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        renderer.Draw(scene.World, width, height);
        Rlgl.DrawRenderBatchActive(); // draws are batched; read the screen only after they reach it
        // Taken before EndDrawing swaps the buffers, while the frame just drawn is still the one
        // being read.
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        // Image rows run top-down, so the lookup below flips y: with h and height both 270, y = 0
        // reads row 269 and y = 142 reads row 127.
        var w = shot.Width;
        var h = shot.Height;
        // Copied into managed memory because the native image is freed before the returned
        // function is first called.
        var pixels = new Raylib_cs.Color[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            pixels[y * w + x] = Raylib.GetImageColor(shot, x, y);
        Raylib.UnloadImage(shot);
        // Screenshots may come back at a different size than asked under some window managers; scale reads.
        return (x, y) => pixels[(h - 1 - y * h / height) * w + x * w / width];
    }

    /// <summary>1×8 picture, rows bottom-up: four red rows under four green ones.</summary>
    private static Engine.Rendering.Texture RedBelowGreen(string name = "red-green")
    {
        var px = new byte[8 * 4];
        for (var row = 0; row < 8; row++)
        {
            // Rows 0 to 3 set byte 0, the red one, and rows 4 to 7 byte 1, the green one; byte 3
            // makes every pixel opaque.
            px[row * 4 + (row < 4 ? 0 : 1)] = 255;
            px[row * 4 + 3] = 255;
        }
        return new Engine.Rendering.Texture(name, 1, 8, px);
    }

    /// <summary>
    /// Counts near-white pixels. All three channels must pass the threshold, so the blue panel and
    /// the red and green picture add nothing.
    /// </summary>
    private static int LitPixels(Func<int, int, Raylib_cs.Color> at, int x0, int y0, int w, int h)
    {
        var lit = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
        {
            var c = at(x, y);
            if (c.R > 120 && c.G > 120 && c.B > 120) lit++;
        }
        return lit;
    }

    /// <summary>
    /// Folds the lit or unlit state of each pixel, row by row, into one number, so areas of equal
    /// size with the same pattern give the same value. The red channel is enough because the labels
    /// compared are white.
    /// </summary>
    private static ulong Signature(Func<int, int, Raylib_cs.Color> at, int x0, int y0, int w, int h)
    {
        ulong hash = 1469598103934665603;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
            hash = (hash ^ (at(x, y).R > 120 ? 1UL : 0UL)) * 1099511628211;
        return hash;
    }

    private static void OpenWindow(int width, int height)
    {
        // Set before InitWindow, which would otherwise print its info lines into the test output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "UI test");
        // Drawing without a window would crash the test host instead of failing the test.
        Assert.True(Raylib.IsWindowReady(), "the window did not open on the virtual display");
    }

    [SkippableFact]
    public void ChineseAndLatinTextDrawOverTintedImages()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        // Declared ahead of the window, so it is disposed only after the finally block has closed
        // that window; the X server has to outlive its client.
        using var display = VirtualDisplay.Start();
        OpenWindow(Width, Height);
        try
        {
            var scene = new Scene();
            var panel = scene.Add<UiImage>("panel", new Vector2(300, 20), new Vector2(160, 100));
            panel.Color = new EngineColor(0.2f, 0.4f, 1f);
            panel.Owner.AddComponent<Button>().DisabledColor = new EngineColor(1, 0, 0);
            // The panel keeps its own blue; the tint comes from the button once it runs, so the
            // world must be stepped before drawing.
            panel.GetComponent<Button>()!.Interactable = false;
            scene.Label("zh", "烟花你好", new Vector2(20, 200), new Vector2(200, 50));
            scene.Label("en", "Skyburst", new Vector2(20, 140), new Vector2(200, 50));
            scene.Label("ni", "你", new Vector2(20, 60), new Vector2(50, 50));
            scene.Label("hao", "好", new Vector2(100, 60), new Vector2(50, 50));
            var picture = scene.Add<UiImage>("picture", new Vector2(240, 130), new Vector2(40, 40));
            picture.Sprite = new Engine.Rendering.Sprite(RedBelowGreen());
            var hidden = scene.Label("hidden", "隐藏", new Vector2(300, 200), new Vector2(150, 50));
            hidden.Owner.SetActive(false);
            scene.World.Step(1 / 60.0); // starts the button, which tints the panel as disabled

            // Declared inside the try, so it is disposed before the finally block closes the
            // window, while the GL context still exists.
            using var renderer = new UiRenderer();
            var at = Render(scene, renderer);

            Assert.True(LitPixels(at, 20, 200, 200, 50) > 150, "Chinese text drew no pixels");
            Assert.True(LitPixels(at, 20, 140, 200, 50) > 100, "Latin text drew no pixels");
            // The label exists but its object is inactive, so its area must stay bare.
            Assert.Equal(0, LitPixels(at, 300, 200, 150, 50));
            // Two different hanzi draw different shapes: the default font would draw '?' for both.
            Assert.NotEqual(Signature(at, 20, 60, 50, 50), Signature(at, 100, 60, 50, 50));
            var tinted = at(380, 70); // the panel's blue times the disabled red tint leaves only its red share
            // Red is 0.2 × 1 × 255 = 51, with some room either side; green and blue are multiplied
            // by zero.
            Assert.InRange(tinted.R, 40, 62);
            Assert.InRange(tinted.G + tinted.B, 0, 4);
            // This point lies left of the panel, which starts at x = 300, and below the picture,
            // which starts at y = 130.
            Assert.Equal(Background, at(250, 10));
            // The picture spans y = 130 to 170 and changes colour at 150, so 142 falls in the red
            // half and 162 in the green one.
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), at(260, 142)); // pixels run bottom-up, so red stays below
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), at(260, 162));

            // At twice the canvas scale the text is rebuilt from a 64 px atlas instead of stretching the 32 px one.
            var small = LitPixels(at, 20, 60, 50, 50);
            // The visible labels share one font and the size 32, so a single atlas serves them.
            Assert.Equal(1, renderer.LoadedFontAtlases);
            // Half the reference resolution doubles the scale: the 50×50 area at (20, 60) becomes
            // 100×100 at (40, 120).
            scene.Canvas.ReferenceResolution = new Vector2(Width / 2f, Height / 2f);
            var big = Render(scene, renderer);
            Assert.Equal(2, renderer.LoadedFontAtlases);
            // Twice the width and height give about four times the lit pixels; the range leaves
            // room for smoothed edges.
            Assert.InRange(LitPixels(big, 40, 120, 100, 100), 3 * small, 5 * small);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One edit per value, made between two frames; None is the control that must count as no
    /// change.
    /// </summary>
    public enum UiChange { None, Text, Colour, Moved, Hidden, Picture }

    [SkippableTheory]
    [InlineData(UiChange.None)]
    [InlineData(UiChange.Text)]
    [InlineData(UiChange.Colour)]
    [InlineData(UiChange.Moved)]
    [InlineData(UiChange.Hidden)]
    [InlineData(UiChange.Picture)]
    public void TheUiTellsAFrameThatWouldDrawWhatTheLastDrewFromOneWithAnyVisibleChange(UiChange change)
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        using var display = VirtualDisplay.Start();
        OpenWindow(Width, Height);
        try
        {
            var scene = new Scene();
            var panel = scene.Add<UiImage>("panel", new Vector2(300, 20), new Vector2(160, 100));
            panel.Color = new EngineColor(0.2f, 0.4f, 1f);
            var label = scene.Label("en", "Skyburst", new Vector2(20, 140), new Vector2(200, 50));
            scene.World.Step(1 / 60.0);
            using var renderer = new UiRenderer();
            // This frame is the baseline: the questions below compare the edited world with what
            // this renderer drew here.
            var before = Render(scene, renderer);
            // Stepped in the None case too, which shows that passing time alone does not count as
            // a change.
            scene.World.Step(1 / 60.0);
            switch (change)
            {
                case UiChange.Text: label.text = "Skyburst!"; break;
                case UiChange.Colour: panel.Color = new EngineColor(0.2f, 0.4f, 0.9f); break;
                // One unit to the right, from 300 to 301, is already a visible change.
                case UiChange.Moved: panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(301, 20); break;
                case UiChange.Hidden: label.Owner.SetActive(false); break;
                case UiChange.Picture: panel.Sprite = new Engine.Rendering.Sprite(RedBelowGreen()); break;
            }
            Assert.Equal(change == UiChange.None, renderer.SameAsLastFrame(scene.World, Width, Height));
            // Where the frame differs, in window pixels from the top-left: around the changed item only; a hidden
            // item leaves the lists unmatched, so the whole UI is to be drawn.
            var area = renderer.ChangedArea(scene.World, Width, Height);
            // False when area is null. The far edges are exclusive, so a point at XMax or YMax is
            // outside.
            bool Holds(int x, int y) => area is { } a && x >= a.X && x < a.XMax && y >= a.Y && y < a.YMax;
            // Centres of the two items with y turned top-down: the panel's (380, 70) becomes row
            // 200 and the label's (120, 165) becomes row 105.
            const int panelX = 380, panelY = Height - 70, labelX = 120, labelY = Height - 165;
            switch (change)
            {
                // Empty and null differ: an empty area means nothing to redraw, null means the
                // whole UI.
                case UiChange.None: Assert.True(area is { IsEmpty: true }, $"nothing changed, yet {area}"); break;
                case UiChange.Hidden: Assert.Null(area); break;
                case UiChange.Text: Assert.True(Holds(labelX, labelY) && !Holds(panelX, panelY), $"{area}"); break;
                // Colour, Moved and Picture all edit the panel, so the area must hold its centre
                // and leave the label's out.
                default: Assert.True(Holds(panelX, panelY) && !Holds(labelX, labelY), $"{area}"); break;
            }
            // Drawn from the items just listed: the same pixels as a frame that walks the canvases anew.
            var listed = Render(scene, renderer);
            scene.World.Step(1 / 60.0);
            // The frame just drawn must have become the new baseline, so even an edited scene now
            // counts as unchanged.
            Assert.True(renderer.SameAsLastFrame(scene.World, Width, Height));
            var again = Render(scene, renderer);
            // Every third pixel both ways: 160 × 90 = 14,400 comparisons instead of 129,600.
            for (int y = 0; y < Height; y += 3)
                for (int x = 0; x < Width; x += 3)
                    Assert.Equal(listed(x, y), again(x, y));
            // The point lies inside the panel, whose look some edits change, so only the control
            // case can expect the first frame's colour.
            if (change == UiChange.None) Assert.Equal(before(350, 70), listed(350, 70));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void WhatACoverOrTheScreenEdgeHidesIsNotDrawnButIsReadyWhenItShows()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        using var display = VirtualDisplay.Start();
        OpenWindow(Width, Height);
        try
        {
            var scene = new Scene();
            var picture = scene.Add<UiImage>("picture", new Vector2(240, 130), new Vector2(40, 40));
            picture.Sprite = new Engine.Rendering.Sprite(RedBelowGreen());
            // Starts 10 pixels past the right edge, so no part of it is on screen.
            var offScreen = scene.Add<UiImage>("off", new Vector2(Width + 10, 0), new Vector2(40, 40));
            // A separate texture with its own name, so that it counts as a second picture in
            // LoadedPictures.
            offScreen.Sprite = new Engine.Rendering.Sprite(RedBelowGreen("off-screen"));
            scene.Label("zh", "烟花", new Vector2(20, 140), new Vector2(200, 50));
            // Added last, so it is drawn over the items before it; being opaque, plain and as
            // large as the window, it hides them all.
            var cover = scene.Add<UiImage>("cover", Vector2.Zero, new Vector2(Width, Height));
            cover.Color = new EngineColor(0, 0, 0.5f);
            scene.World.Step(1 / 60.0);
            using var renderer = new UiRenderer();

            var first = Render(scene, renderer);
            // Half of 255 is 127.5, which reads back as 128.
            Assert.Equal(new Raylib_cs.Color(0, 0, 128, 255), first(260, 142));
            // One picture is covered and the other off screen, so the first frame loads neither.
            Assert.Equal(0, renderer.LoadedPictures);
            // The frames after the first make the hidden pictures (and glyphs) ready, a few milliseconds' worth a frame
            // (how many a frame depends on the machine's speed), drawing nothing more.
            for (int frame = 0; frame < 60 && renderer.LoadedPictures < 2; frame++)
                Assert.Equal(new Raylib_cs.Color(0, 0, 128, 255), Render(scene, renderer)(260, 142));
            // The loop gives up after 60 frames, and this line then fails if either picture is
            // still not loaded.
            Assert.Equal(2, renderer.LoadedPictures);

            cover.Owner.SetActive(false);
            scene.World.Step(1 / 60.0);
            var shown = Render(scene, renderer);
            // Row 142 is in the picture's lower, red half, now that the cover is gone.
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), shown(260, 142));
            Assert.True(LitPixels(shown, 20, 140, 200, 50) > 100, "the text under the cover drew no pixels once shown");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void APictureFileUnpackedAheadIsDrawnAsOneReadWhenShown()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        using var display = VirtualDisplay.Start();
        OpenWindow(Width, Height);
        var folder = Directory.CreateTempSubdirectory("skyburst-ui-");
        try
        {
            var file = Path.Combine(folder.FullName, "orange.png");
            var image = Raylib.GenImageColor(8, 8, new Raylib_cs.Color(255, 128, 0, 255));
            Assert.True(Raylib.ExportImage(image, file));
            Raylib.UnloadImage(image);
            var scene = new Scene();
            var picture = scene.Add<UiImage>("picture", new Vector2(240, 130), new Vector2(40, 40));
            // No pixels are passed, only a path, so the picture has to come from the file.
            picture.Sprite = new Engine.Rendering.Sprite(new Engine.Rendering.Texture("orange", 8, 8, null, file));
            var missing = scene.Add<UiImage>("missing", new Vector2(20, 20), new Vector2(40, 40));
            // The folder exists but this file is never written, which gives Prefetch one readable
            // and one unreadable picture.
            missing.Sprite = new Engine.Rendering.Sprite(new Engine.Rendering.Texture("gone", 8, 8, null, Path.Combine(folder.FullName, "gone.png")));
            scene.World.Step(1 / 60.0);
            using var renderer = new UiRenderer();
            // Called before the first Render, since the point is to have the files unpacked by the
            // time they are drawn.
            renderer.Prefetch([picture.Sprite.Texture, missing.Sprite.Texture]);

            var at = Render(scene, renderer);
            // A picture of one colour stays uniform when stretched from 8×8 to 40×40, so its
            // centre can be compared exactly.
            Assert.Equal(new Raylib_cs.Color(255, 128, 0, 255), at(260, 150));
            Assert.Equal(Background, at(40, 40)); // a file that cannot be read draws nothing, as without unpacking ahead
        }
        finally
        {
            // The renderer was disposed at the end of the try block, so by now nothing needs the
            // window or the files.
            Raylib.CloseWindow();
            folder.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void RendererOutlivingItsWindowDisposesQuietly()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        using var display = VirtualDisplay.Start();
        // Made before any window exists and without a using, so that Dispose can be called by hand
        // after CloseWindow.
        var renderer = new UiRenderer();
        OpenWindow(200, 100);
        var scene = new Scene();
        scene.Label("zh", "你好", new Vector2(10, 10), new Vector2(100, 50));
        // Text and a picture together make the renderer hold both a font atlas and a texture when
        // the window goes.
        scene.Add<UiImage>("pic", new Vector2(120, 10), new Vector2(40, 40)).Sprite = new Engine.Rendering.Sprite(RedBelowGreen());
        Render(scene, renderer);
        Raylib.CloseWindow();
        renderer.Dispose(); // used to unload GL objects of a closed context and crash the process
        Assert.Equal(0, renderer.LoadedFontAtlases);
    }

    [SkippableFact]
    public void FontAtlasComesFromTheShippedFontAndGrowsOnDemand()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed, so no window can be opened");
        using var display = VirtualDisplay.Start();
        OpenWindow(200, 100);
        try
        {
            using var fonts = new FontCache(null, null);
            var atlas = fonts.Get(Engine.UI.Font.DefaultPath, 24);
            atlas.Require("烟花");
            // Require only names the characters wanted; EnsureBuilt has to follow before the atlas
            // is measured.
            atlas.EnsureBuilt();
            Assert.True(atlas.IsValid);
            // A different texture from raylib's default font shows that the atlas did not come
            // from the fallback.
            Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, atlas.Font.Texture.Id);
            // The 2 are the hanzi required above. The 95 come without being asked for, '?' among
            // them, which is why its advance can be measured below.
            Assert.Equal(95 + 2, atlas.CodepointCount);
            // raylib's pixel size spans ascent to descent, so a full-width hanzi is about two thirds of it; '?' is half that.
            Assert.InRange(atlas.Advance('烟'), 14f, 24f);
            Assert.True(atlas.Advance('烟') > 1.5f * atlas.Advance('?'));
            // Path and size together pick the atlas: the same pair returns the same object,
            // another size a new one.
            Assert.Same(atlas, fonts.Get(Engine.UI.Font.DefaultPath, 24));
            Assert.NotSame(atlas, fonts.Get(Engine.UI.Font.DefaultPath, 48));
            var noExtension = fonts.Get("fonts/NotoSansSC-UI", 24); // scene files may name assets without extension
            noExtension.EnsureBuilt();
            Assert.True(noExtension.IsValid);
            // A missing font draws in the built-in one rather than not at all.
            Assert.True(fonts.Get("fonts/missing.otf", 24).IsBuiltIn);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
