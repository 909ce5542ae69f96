using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Platform;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// The menu, the catalogue, the game panel, the firing board, the daily gift and the host's pages laid out at wide,
/// tall and usual window sizes: every button, framed plate and text of a page lies on the screen, none runs into
/// another one (a panel's own buttons and texts lie on it), no text is too long for its box, and no button does nothing.
/// </summary>
public class ScreenFitTests
{
    /// <summary>A button, a framed plate or a non-empty text of a page, with its screen rectangle.</summary>
    private readonly record struct Widget(string Path, ScreenRect Rect, SceneObject Owner, SceneObject? Button);

    private static string PathOf(Transform t) => t.Parent is null ? t.Owner.Name : PathOf(t.Parent) + "/" + t.Owner.Name;

    private static SceneObject? ButtonAbove(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.Owner.GetComponent<Selectable>() is { Enabled: true }) return p.Owner;
        return null;
    }

    /// <summary>The rectangle of the scroll area that clips <paramref name="t"/>, or null when none does.</summary>
    private static ScreenRect? ClippedBy(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Owner.GetComponent<ScrollArea>() is { } area) return area.GetComponent<RectTransform>()!.GetScreenRect();
        return null;
    }

    /// <summary>The shown buttons, plates and texts under <paramref name="root"/>; of a scrolled (clipped) area, those wholly in its view.</summary>
    private static List<Widget> Widgets(ShippedGame g, string root)
    {
        var list = new List<Widget>();
        void Walk(Transform t)
        {
            if (!t.Owner.ActiveSelf) return;
            var rect = t.Owner.GetComponent<RectTransform>();
            // Buttons, texts, and the framed plates panels and labels stand on.
            bool shows = t.Owner.GetComponent<Selectable>() is { Enabled: true } || t.Owner.GetComponent<Text>() is { Enabled: true, text.Length: > 0 }
                || t.Owner.GetComponent<Image>() is { Enabled: true, ImageType: ImageType.Sliced, Sprite: not null };
            if (rect != null && shows && (ClippedBy(t) is not { } view || Inside(rect.GetScreenRect(), view)))
                list.Add(new Widget(PathOf(t), rect.GetScreenRect(), t.Owner, ButtonAbove(t)));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(g.Object(root).Transform);
        return list;
    }

    /// <summary>
    /// Glyph advances close to the shipped font's (a little wide rather than narrow): Han characters a full em, Latin
    /// letters about half of one, narrow and wide ones apart.
    /// </summary>
    private sealed class RoughMeasure(float size) : ITextMeasurer
    {
        public float Advance(int c) => size * (char)c switch
        {
            ' ' => 0.26f,
            'i' or 'l' or 'j' or '\'' or '.' or ',' or ':' or ';' or '!' or '|' => 0.27f,
            'f' or 't' or 'r' or '-' or '(' or ')' => 0.36f,
            'm' or 'w' => 0.86f,
            'M' or 'W' => 0.9f,
            var ch when TextLayout.IsCjk(ch) => 1f,
            var ch when char.IsUpper(ch) => 0.64f,
            _ => 0.56f,
        };
    }

    /// <summary>Where a text's lines are drawn in its rectangle (y up), and whether they fit it.</summary>
    private static (ScreenRect Ink, bool Fits) Inked(Text text, ScreenRect r, float scale, List<TextLine> lines)
    {
        float size = text.FontSize * scale;
        TextLayout.BreakLines(text.text, text.Wrap ? r.Width : 0, new RoughMeasure(size), lines);
        float tall = lines.Count * size * 1.15f * text.LineSpacing, wide = lines.Max(l => l.Width);
        int a = (int)text.Alignment;
        float x = (a % 3) switch { 0 => r.X, 1 => r.Center.X - wide / 2, _ => r.XMax - wide };
        float y = (a / 3) switch { 0 => r.YMax - tall, 1 => r.Center.Y - tall / 2, _ => r.Y };
        return (new ScreenRect(x, y, wide, tall), wide <= r.Width * 1.05f + 2 && tall <= r.Height * 1.2f + 2);
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    private static void Check(ShippedGame g, string state, int width, int height, List<string> faults, params string[] roots)
    {
        var widgets = new List<Widget>();
        var lines = new List<TextLine>();
        foreach (var w in roots.SelectMany(r => Widgets(g, r)))
        {
            var r = w.Rect;
            if (w.Owner.GetComponent<Text>() is { } text && w.Owner.GetComponent<Selectable>() is null)
            {
                var (ink, fits) = Inked(text, r, w.Owner.GetComponentInParent<Canvas>()!.ScaleFactor, lines);
                if (!fits) faults.Add($"{width}x{height} {state}: \"{text.text}\" does not fit {w.Path} ({ink.Width:0}x{ink.Height:0} in {r.Width:0}x{r.Height:0})");
                r = ink;
            }
            if (r.X < -1 || r.Y < -1 || r.XMax > width + 1 || r.YMax > height + 1)
                faults.Add($"{width}x{height} {state}: {w.Path} runs off the screen ({r.X:0},{r.Y:0} to {r.XMax:0},{r.YMax:0})");
            widgets.Add(w with { Rect = r });
            // A button that looks pressable does something when pressed: a wired or added click, or a pointer handler beside it.
            if (w.Owner.GetComponent<Button>() is { Enabled: true } button && button.OnClick.Bindings.Count == 0 && button.OnClick.ListenerCount == 0
                && !w.Owner.Components.Any(c => c is not Button && c is Engine.Events.IPointerClickHandler or Engine.Events.IPointerDownHandler or Engine.Events.IPointerUpHandler))
                faults.Add($"{width}x{height} {state}: {w.Path} is a button that does nothing");
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, b) = (widgets[i], widgets[j]);
                // A label and the button it names, or two parts of one button, lie on each other by design.
                if (a.Button != null && ReferenceEquals(a.Button, b.Button)) continue;
                if (a.Owner.Transform.IsChildOf(b.Owner.Transform) || b.Owner.Transform.IsChildOf(a.Owner.Transform)) continue;
                // A label standing on a plate beside it.
                if (ReferenceEquals(a.Owner.Transform.Parent, b.Owner.Transform.Parent) && (Inside(a.Rect, b.Rect) || Inside(b.Rect, a.Rect))) continue;
                var o = a.Rect.Intersect(b.Rect);
                if (o.Width > 2 && o.Height > 2) faults.Add($"{width}x{height} {state}: {a.Path} runs into {b.Path}");
            }
    }

    [Theory]
    [InlineData(1800, 500)]
    [InlineData(600, 1000)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryPageFitsTheWindowWithoutOverlaps(int width, int height)
    {
        var faults = new List<string>();
        foreach (var (channel, language) in new[] { ("oppo", "zh"), ("hw", "en") })
        {
            var g = new ShippedGame(["--channel", channel, "--age", "12"], width: width, height: height);
            SimulatedHost.Find(g.World)!.Settings.WaitForPlayer = true;
            g.Wait(4.6);
            string state = $"{channel} {language}";
            if (language == "en") g.Tap("UI/MainMenu/PublisherBar/Language");
            Check(g, state + " menu", width, height, faults, "UI/MainMenu");
            foreach (var page in channel == "oppo" ? new[] { "Privacy", "MoreGames", "Service", "Reward", "Exit" } : new[] { "Privacy", "Reward" })
            {
                g.Tap($"UI/MainMenu/PublisherBar/{page}");
                Check(g, $"{state} {page}", width, height, faults, "HostPages/Pages");
                g.Press(Key.Escape);
            }
            g.Tap("UI/MainMenu/Age");
            Check(g, state + " age", width, height, faults, "HostPages/Pages");
            g.Press(Key.Escape);
            g.Tap("UI/MainMenu/Gift/Button");
            g.Wait(2.5);
            Check(g, state + " gift", width, height, faults, "RewardController/RewardCanvas_Landscape/DailyGift");
            g.Tap("RewardController/RewardCanvas_Landscape/DailyGift/CloseBtn");
            g.Tap("UI/MainMenu/StartButton");
            g.Wait(0.5);
            Check(g, state + " catalogue", width, height, faults, "UI/MenuPanel");
            // The pages with the locked entries and the longest names; the last one's longest name goes onto the board.
            for (int page = 2; page <= 5; page++)
            {
                g.Tap("UI/MenuPanel/Catalogue/NextPage");
                g.Wait(0.6);
                Check(g, $"{state} catalogue page {page}", width, height, faults, "UI/MenuPanel");
            }
            g.Tap("UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry30");
            g.Wait(0.5);
            Check(g, state + " game", width, height, faults, "UI/GamePanel");
            g.Tap("UI/GamePanel/ShowUI/BoardButton");
            Check(g, state + " board", width, height, faults, "UI/GamePanel/ShowUI/Board");
            g.Tap("UI/GamePanel/ShowUI/Board/ShowsButton");
            Check(g, state + " shows", width, height, faults, "UI/GamePanel/ShowUI/Shows");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1800, 500)]
    [InlineData(600, 1000)]
    public void TheLoadingPictureKeepsItsProportionsAndCoversTheWindow(int width, int height)
    {
        var g = new ShippedGame(width: width, height: height);
        g.Step(3);
        var picture = g.Object("Loading/Overlay/Picture");
        var sprite = picture.GetComponent<Image>()!.ActiveSprite!;
        var r = picture.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(sprite.Rect.Z / sprite.Rect.W, r.Width / r.Height, 2);
        Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f, $"the picture leaves the window bare: {r}");
    }
}
