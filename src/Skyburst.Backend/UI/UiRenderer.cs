using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Rendering;
using Skyburst.Backend.Text;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using UiText = Skyburst.Engine.UI.Text;

namespace Skyburst.Backend.UI;

/// <summary>
/// Draws every shown canvas over the 3D frame: images (tinted, nine-sliced, aspect kept) and texts through the
/// Chinese font at the pixel size their canvas scale asks for. Scroll viewports clip their content. One walk of the
/// canvases writes what to draw as a list of items (rectangles, colours, pictures, texts with their fonts); the items
/// are then drawn from the list, and a list equal to the last frame's tells the window that the UI has not changed.
/// What cannot be seen is left out of the list: items outside the screen or their clip (the catalogue's other pages),
/// and everything under an opaque plain colour that covers the screen (the menu under the loading overlay). Their
/// pictures and glyphs are made ready a little each frame after the first, so they cost nothing when they appear.
/// </summary>
public sealed class UiRenderer : IOverlayPass, IUiVisitor, IDisposable
{
    private readonly FontCache _fonts;
    private readonly UiTextureCache _textures = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<TextLine> _lines = new();
    private int _height;
    private bool _collecting;
    private ScreenRect _scissor = ScreenRect.Infinite;
    // While drawing only a part of the screen: that part (canvas pixels, y up); every item is clipped to it.
    private ScreenRect _area = ScreenRect.Infinite;

    /// <summary>One thing to draw, with everything its picture depends on.</summary>
    private readonly record struct Item(
        ScreenRect Clip, ScreenRect Rect, Color Color, Sprite? Sprite, int TextureVersion, ImageType ImageType, bool PreserveAspect,
        Vector2 Scale, string? Text, FontAtlas? Atlas, TextAnchor Alignment, bool Wrap, float LineSpacing);

    private List<Item> _items = new();
    private List<Item> _lastItems = new();
    // Unseen this frame, to make ready in the time left over: pictures, and texts with their atlases.
    private readonly List<Texture> _unseenPictures = new();
    private readonly List<(FontAtlas Atlas, string Text)> _unseenTexts = new();
    private int _drawnFrames;
    private int _width;
    // What the list was made for: the world, its frame and the screen size.
    private (World? World, int Frame, int W, int H) _listedFor;

    /// <param name="resources">Resolves font paths; without it fonts are looked for in content/ beside the program.</param>
    /// <param name="log">Where a font that cannot be loaded is reported.</param>
    public UiRenderer(ResourceStore? resources = null, Engine.Logging.Log? log = null) => _fonts = new FontCache(resources, log);

    /// <summary>Font atlases currently loaded (one per font file and pixel size in use).</summary>
    public int LoadedFontAtlases => _fonts.AtlasCount;

    /// <summary>Starts unpacking these pictures on worker threads, so the frame that first shows one only uploads it.</summary>
    public void Prefetch(IEnumerable<Texture> pictures)
    {
        foreach (var picture in pictures) _textures.Prefetch(picture);
    }

    /// <summary>Pictures uploaded to the GPU so far.</summary>
    public int LoadedPictures => _textures.Count;

    public void Draw(World world, int width, int height) => DrawItems(world, width, height, ScreenRect.Infinite);

    /// <summary>Draws only the items that reach into <paramref name="area"/>, each clipped to it.</summary>
    public void DrawArea(World world, int width, int height, PixelRect area) =>
        DrawItems(world, width, height, new ScreenRect(area.X, height - area.YMax, area.Width, area.Height));

    private void DrawItems(World world, int width, int height, ScreenRect area)
    {
        if (_listedFor != (world, world.Time.FrameCount, width, height)) List(world, width, height);
        _listedFor = default;
        _height = height;
        _area = area;
        bool whole = area == ScreenRect.Infinite;
        foreach (var item in _items)
        {
            if (!whole && !(Overlaps(item.Clip, area) && Overlaps(Bounds(item), area))) continue;
            SetScissor(whole ? item.Clip : item.Clip.Intersect(area));
            if (item.Text is null) DrawImage(item);
            else DrawText(item);
        }
        SetScissor(ScreenRect.Infinite);
        _area = ScreenRect.Infinite;
        (_lastItems, _items) = (_items, _lastItems);
        _lastSize = (width, height);
        if (_drawnFrames++ > 0) PrepareUnseen(PrepareMillisecondsPerFrame);
    }

    private (int W, int H) _lastSize;

    /// <summary>
    /// After <see cref="SameAsLastFrame"/>: the window pixels covered by every item that differs from the last frame's
    /// (both where it was and where it is), or null when the lists cannot be matched item by item (items came or went,
    /// the screen changed size).
    /// </summary>
    public PixelRect? ChangedArea(World world, int width, int height)
    {
        if (_listedFor != (world, world.Time.FrameCount, width, height)) List(world, width, height);
        if (_items.Count != _lastItems.Count || _lastSize != (width, height)) return null;
        var area = default(PixelRect);
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] == _lastItems[i]) continue;
            area = area.Union(ToPixels(Bounds(_items[i]), height)).Union(ToPixels(Bounds(_lastItems[i]), height));
        }
        return area.Within(width, height);
    }

    /// <summary>Whole pixels holding <paramref name="r"/> (canvas pixels, y up), one more on each side for filtering.</summary>
    private static PixelRect ToPixels(ScreenRect r, int height)
    {
        if (r.Width <= 0 || r.Height <= 0) return default;
        int x0 = (int)MathF.Floor(r.X) - 1, x1 = (int)MathF.Ceiling(r.XMax) + 1;
        int y0 = (int)MathF.Floor(height - r.YMax) - 1, y1 = (int)MathF.Ceiling(height - r.Y) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Built(FontAtlas atlas)
    {
        atlas.EnsureBuilt();
        return atlas.IsValid;
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Where an item can put pixels: its rectangle (pictures stay inside it), for a text also wherever its laid-out lines
    /// reach (a line longer than its box, a glyph's overhang), within its clip.
    /// </summary>
    private ScreenRect Bounds(in Item item)
    {
        var r = item.Rect;
        if (item.Text is { } s && item.Atlas is { } atlas && Built(atlas))
        {
            TextLayout.BreakLines(s, item.Wrap ? r.Width : 0, atlas, _lines);
            float widest = 0f;
            foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
            float size = atlas.PixelSize;
            float block = size * item.LineSpacing * (_lines.Count - 1) + size;
            // Generous: the block centred or pushed out on any side, and half a size more for overhangs.
            float padX = MathF.Max(0f, widest - r.Width) + size * 0.5f, padY = MathF.Max(0f, block - r.Height) + size * 0.5f;
            r = new ScreenRect(r.X - padX, r.Y - padY, r.Width + 2 * padX, r.Height + 2 * padY);
        }
        return r.Intersect(item.Clip);
    }

    /// <summary>How long a frame may spend making unseen pictures and glyphs ready.</summary>
    internal const double PrepareMillisecondsPerFrame = 3;

    /// <summary>Uploads unseen pictures and builds unseen glyphs until <paramref name="milliseconds"/> have passed.</summary>
    private void PrepareUnseen(double milliseconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Late() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= milliseconds;
        bool flushed = false;
        foreach (var (atlas, text) in _unseenTexts)
        {
            if (Late()) return;
            atlas.Require(text);
            if (!atlas.NeedsBuild) continue;
            // A rebuilt atlas replaces its texture, which glyphs batched this frame may still be waiting to be drawn from.
            if (!flushed) Rlgl.DrawRenderBatchActive();
            flushed = true;
            atlas.EnsureBuilt();
        }
        foreach (var texture in _unseenPictures)
        {
            if (Late()) return;
            _textures.Get(texture);
        }
    }

    /// <summary>Lists this frame's items; true when they are those drawn in the last frame (the UI looks the same).</summary>
    public bool SameAsLastFrame(World world, int width, int height)
    {
        List(world, width, height);
        if (_items.Count != _lastItems.Count) return false;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] != _lastItems[i]) return false;
        return true;
    }

    /// <summary>Walks the shown canvases once: every item that can be seen is listed, and each text's characters are asked of its atlas.</summary>
    private void List(World world, int width, int height)
    {
        _height = height;
        _fonts.BeginFrame();
        UiTree.CollectCanvases(world, _canvases);
        var size = new Vector2(width, height);
        _items.Clear();
        _unseenPictures.Clear();
        _unseenTexts.Clear();
        _width = width;
        _collecting = true;
        foreach (var canvas in _canvases)
        {
            canvas.ScreenSize = size;
            UiTree.Walk(canvas, this);
        }
        _collecting = false;
        DropCovered(width, height);
        // Each atlas learns every character it will draw before the first text is drawn, so it is built once.
        foreach (var item in _items)
            if (item.Text is not null) item.Atlas!.Require(item.Text);
        _listedFor = (world, world.Time.FrameCount, width, height);
    }

    /// <summary>
    /// A shown canvas, or one of its direct children, is a plain opaque colour over the whole screen (the start notice,
    /// the loading overlay): the 3D picture under it would not be seen.
    /// </summary>
    public bool CoversScreen(World world, int width, int height)
    {
        UiTree.CollectCanvases(world, _canvases);
        var size = new Vector2(width, height);
        foreach (var canvas in _canvases)
        {
            var rt = canvas.GetComponent<RectTransform>();
            if (rt == null || !canvas.Owner.ActiveInHierarchy) continue;
            canvas.ScreenSize = size;
            canvas.GetRootFrame(out var frame, out var rootSize);
            if (Covers(rt, frame.ToScreen(Vector2.Zero, rootSize), width, height)) return true;
            var t = rt.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Owner;
                if (!child.ActiveSelf) continue;
                var crt = child.GetComponent<RectTransform>();
                if (crt == null) continue;
                crt.GetLocalRect(Vector2.Zero, rootSize, out var cmin, out var csize, out var pivot);
                var s = child.Transform.LocalScale;
                if (Covers(crt, frame.ScaledAbout(pivot, new Vector2(s.X, s.Y)).ToScreen(cmin, csize), width, height)) return true;
            }
        }
        return false;
    }

    private static bool Covers(RectTransform element, ScreenRect rect, int width, int height)
    {
        var image = element.Owner.GetComponent<Image>();
        return image != null && image.Enabled && image.ActiveSprite is null && image.DrawColor.A >= 1f
               && rect.X <= 0 && rect.Y <= 0 && rect.XMax >= width && rect.YMax >= height;
    }

    /// <summary>
    /// Leaves out every item under the last one that is an opaque plain colour over the whole screen; the pictures and
    /// texts left out are made ready later.
    /// </summary>
    private void DropCovered(int width, int height)
    {
        int cover = -1;
        for (int i = _items.Count - 1; i > 0 && cover < 0; i--)
        {
            var it = _items[i];
            if (it.Text is null && it.Sprite is null && it.Color.A >= 1f && CoversAll(it.Rect, width, height) && CoversAll(it.Clip, width, height)) cover = i;
        }
        if (cover <= 0) return;
        for (int i = 0; i < cover; i++) Unseen(_items[i]);
        _items.RemoveRange(0, cover);
    }

    private static bool CoversAll(ScreenRect r, int width, int height) => r.X <= 0 && r.Y <= 0 && r.XMax >= width && r.YMax >= height;

    private void Unseen(in Item item)
    {
        if (item.Sprite is { } sprite) _unseenPictures.Add(sprite.Texture);
        if (item.Text is { } text) _unseenTexts.Add((item.Atlas!, text));
    }

    void IUiVisitor.Visit(RectTransform element, ScreenRect rect, UiFrame frame, ScreenRect clip)
    {
        if (!_collecting) return;
        var owner = element.Owner;
        var image = owner.GetComponent<Image>();
        var text = owner.GetComponent<UiText>();
        var scale = new Vector2(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
        // Nothing of it can show outside its clip and the screen.
        var seen = rect.Intersect(clip).Intersect(new ScreenRect(0, 0, _width, _height));
        bool visible = seen.Width > 0 && seen.Height > 0;
        if (image != null && image.Enabled)
        {
            var sprite = image.ActiveSprite;
            var item = new Item(clip, rect, image.DrawColor, sprite, sprite?.Texture.Version ?? 0, image.ImageType, image.PreserveAspect,
                scale, null, null, default, false, 0f);
            if (visible) _items.Add(item);
            else Unseen(item);
        }
        if (text != null && text.Enabled && text.text.Length > 0)
        {
            var atlas = AtlasFor(text, frame);
            var item = new Item(clip, rect, text.DrawColor, null, 0, default, false, scale, text.text, atlas, text.Alignment, text.Wrap,
                text.LineSpacing);
            if (visible) _items.Add(item);
            else Unseen(item);
        }
    }

    private void SetScissor(ScreenRect clip)
    {
        if (clip == _scissor) return;
        if (_scissor != ScreenRect.Infinite) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip == ScreenRect.Infinite) return;
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(_height - clip.YMax);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(clip.XMax) - x0, (int)MathF.Ceiling(_height - clip.Y) - y0);
    }

    private Rectangle ToRaylib(ScreenRect r) => new(r.X, _height - r.YMax, r.Width, r.Height);

    private static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    private void DrawImage(in Item item)
    {
        var color = ToRaylib(item.Color);
        var sprite = item.Sprite;
        var rect = item.Rect;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), color);
            return;
        }
        var gpu = _textures.Get(sprite.Texture);
        if (gpu is null) return;
        var tex = gpu.Value;
        var sr = sprite.Rect;
        if (item.ImageType == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(tex, sr, sprite.Border, rect, item.Scale, color);
            return;
        }
        if (item.PreserveAspect && sr.Z > 0 && sr.W > 0) rect = FitAspect(rect, sr.Z / sr.W);
        Raylib.DrawTexturePro(tex, Source(tex, sr.X, sr.Y, sr.Z, sr.W), ToRaylib(rect), Vector2.Zero, 0, color);
    }

    /// <summary>The largest rectangle of the given width/height ratio centred in <paramref name="r"/>.</summary>
    internal static ScreenRect FitAspect(ScreenRect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>A sprite rectangle (bottom-up texture pixels) as raylib's top-down source rectangle.</summary>
    private static Rectangle Source(Texture2D tex, float x, float y, float w, float h) => new(x, tex.Height - (y + h), w, h);

    private void DrawSliced(Texture2D tex, Vector4 sr, Vector4 border, ScreenRect rect, Vector2 scale, RlColor color)
    {
        Span<Vector4> src = stackalloc Vector4[9];
        Span<ScreenRect> dst = stackalloc ScreenRect[9];
        var n = NineSlice(sr, border, rect, scale, src, dst);
        for (var i = 0; i < n; i++)
            Raylib.DrawTexturePro(tex, Source(tex, src[i].X, src[i].Y, src[i].Z, src[i].W), ToRaylib(dst[i]), Vector2.Zero, 0, color);
    }

    /// <summary>
    /// Nine-slice pieces: corners keep their size (sprite pixels are canvas units, times <paramref name="scale"/>),
    /// edges stretch one way, the middle both; borders shrink together when the rectangle is smaller than they are.
    /// </summary>
    /// <param name="sr">The sprite's rectangle in its texture: x, y, width, height in pixels.</param>
    /// <param name="border">left, bottom, right, top in sprite pixels.</param>
    /// <param name="rect">The screen rectangle to fill.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    /// <param name="src">Receives each piece's texture rectangle.</param>
    /// <param name="dst">Receives each piece's screen rectangle.</param>
    /// <returns>The number of non-empty pieces written.</returns>
    internal static int NineSlice(Vector4 sr, Vector4 border, ScreenRect rect, Vector2 scale, Span<Vector4> src, Span<ScreenRect> dst)
    {
        float l = border.X * scale.X, b = border.Y * scale.Y, r = border.Z * scale.X, t = border.W * scale.Y;
        var fx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        var fy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        l *= fx; r *= fx; b *= fy; t *= fy;
        Span<float> sx = stackalloc float[] { sr.X, sr.X + border.X, sr.X + sr.Z - border.Z, sr.X + sr.Z };
        Span<float> sy = stackalloc float[] { sr.Y, sr.Y + border.Y, sr.Y + sr.W - border.W, sr.Y + sr.W };
        Span<float> dx = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> dy = stackalloc float[] { rect.Y, rect.Y + b, rect.YMax - t, rect.YMax };
        var n = 0;
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j], dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
            if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
            src[n] = new Vector4(sx[i], sy[j], sw, sh);
            dst[n++] = new ScreenRect(dx[i], dy[j], dw, dh);
        }
        return n;
    }

    private void DrawText(in Item item)
    {
        var atlas = item.Atlas!;
        var s = item.Text!;
        var rect = item.Rect;
        atlas.Require(s);
        atlas.EnsureBuilt();
        var pixelSize = atlas.PixelSize;
        if (!atlas.IsValid) return;
        TextLayout.BreakLines(s, item.Wrap ? rect.Width : 0, atlas, _lines);
        var lineHeight = pixelSize * item.LineSpacing;
        var blockHeight = lineHeight * (_lines.Count - 1) + pixelSize;
        var a = (int)item.Alignment;
        var column = a % 3;
        var row = a / 3;
        // Screen y of the block's top edge; raylib draws each glyph downward from its line's top.
        var top = row switch { 0 => rect.YMax, 1 => rect.Center.Y + blockHeight / 2, _ => rect.Y + blockHeight };
        var color = ToRaylib(item.Color);
        var font = atlas.Font;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var x = column switch { 0 => rect.X, 1 => rect.Center.X - line.Width / 2, _ => rect.XMax - line.Width };
            var y = MathF.Round(_height - top + li * lineHeight);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = s[i];
                if (c < 32 || char.IsSurrogate(c)) continue;
                if (c != ' ') Raylib.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), y), pixelSize, color);
                x += atlas.Advance(c);
            }
        }
    }

    /// <summary>The text's font at the pixel size its canvas scale gives, so glyphs are drawn 1:1 and stay crisp.</summary>
    private FontAtlas AtlasFor(UiText text, UiFrame frame) =>
        _fonts.GetForEm(text.Font?.Path ?? Engine.UI.Font.DefaultPath, text.FontSize * MathF.Abs(frame.Scale.Y));

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
