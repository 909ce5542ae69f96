using System.Globalization;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Platform;

/// <summary>
/// The simulated host's pages over the game (content "ui/HostPages"): the rewarded video with its countdown, the
/// purchase dialog, the privacy, more-games, customer-service and age-rating pages, the exit confirmation, tips as
/// fading toasts and the icon advert placeholder. The pages' buttons are bound to the operations here; Esc closes
/// the page on top (the host asks <see cref="CloseTop"/>).
/// </summary>
internal sealed class SimulatedHostScreen : Component
{
    public enum Page { Video, Purchase, Privacy, MoreGames, Service, AgeRating, Exit }

    public SceneObject? video;
    public Text? videoSeconds;
    public SceneObject? purchase;
    public Text? purchaseItem;
    public SceneObject? privacy;
    public SceneObject? moreGames;
    public SceneObject? service;
    public SceneObject? ageRating;
    public SceneObject? exitConfirm;
    public SceneObject? toast;
    public Text? toastText;
    public SceneObject? iconAdvert;
    /// <summary>Real seconds a tip stays, the last <see cref="toastFade"/> of them fading out.</summary>
    public float toastSeconds = 2.5f;
    public float toastFade = 0.6f;

    // Pages in the order they were opened; the last one is on top and is the one Esc closes.
    private readonly List<Page> _open = new();
    private double _toastUntil = double.NaN;
    private Graphic[] _toastGraphics = Array.Empty<Graphic>();
    private Color[] _toastColours = Array.Empty<Color>();
    private int _shownSeconds = -1;
    private bool _prepared;

    /// <summary>The pages open now, oldest first.</summary>
    public IReadOnlyList<Page> OpenPages => _open;

    protected override void OnStart() => Prepare();

    /// <summary>Takes the toast's colours once, before the first page or tip can show (the host may ask before the first frame).</summary>
    private void Prepare()
    {
        if (_prepared || toast == null) return;
        _prepared = true;
        _toastGraphics = toast.GetComponentsInChildren<Graphic>(includeInactive: true).ToArray();
        _toastColours = _toastGraphics.Select(g => g.Color).ToArray();
    }

    protected override void OnUpdate()
    {
        if (double.IsNaN(_toastUntil) || toast == null) return;
        double left = _toastUntil - World.Time.RealTimeAsDouble;
        if (left <= 0)
        {
            _toastUntil = double.NaN;
            toast.SetActive(false);
            return;
        }
        float alpha = toastFade > 0 ? (float)Math.Clamp(left / toastFade, 0, 1) : 1f;
        for (int i = 0; i < _toastGraphics.Length; i++)
        {
            var c = _toastColours[i];
            _toastGraphics[i].Color = new Color(c.R, c.G, c.B, c.A * alpha);
        }
    }

    internal void ShowVideo(double seconds)
    {
        _shownSeconds = -1;
        ShowVideoSeconds(seconds);
        ShowPage(Page.Video);
    }

    /// <summary>The countdown shows whole seconds left, rounded up.</summary>
    internal void ShowVideoSeconds(double left)
    {
        int whole = (int)Math.Ceiling(Math.Max(0, left));
        if (whole == _shownSeconds || videoSeconds == null) return;
        _shownSeconds = whole;
        videoSeconds.text = whole.ToString(CultureInfo.InvariantCulture);
    }

    internal void HideVideo() => HidePage(Page.Video);

    internal void ShowPurchase(int item)
    {
        if (purchaseItem != null) purchaseItem.text = "#" + item.ToString(CultureInfo.InvariantCulture);
        ShowPage(Page.Purchase);
    }

    internal void ShowToast(string text)
    {
        if (toast == null) return;
        Prepare();
        if (toastText != null) toastText.text = text;
        _toastUntil = World.Time.RealTimeAsDouble + toastSeconds;
        for (int i = 0; i < _toastGraphics.Length; i++) _toastGraphics[i].Color = _toastColours[i];
        toast.SetActive(true);
    }

    internal void ShowIconAdvert(bool open)
    {
        if (iconAdvert != null) iconAdvert.SetActive(open);
    }

    internal void ShowPage(Page page)
    {
        _open.Remove(page);
        _open.Add(page);
        var o = PageObject(page);
        if (o == null) return;
        o.SetActive(true);
        // The newest page is drawn above the others.
        o.Transform.SetSiblingIndex(int.MaxValue);
    }

    internal void HidePage(Page page)
    {
        _open.Remove(page);
        if (PageObject(page) is { } o) o.SetActive(false);
    }

    /// <summary>Closes the page on top as its close or cancel button would; false when none is open.</summary>
    public bool CloseTop()
    {
        if (_open.Count == 0) return false;
        Close(_open[^1]);
        return true;
    }

    // ---- bound to the pages' buttons ----

    /// <summary>Closes the video before its end: the host reports no success.</summary>
    public void CloseVideo() => Close(Page.Video);

    public void ConfirmPurchase() => Host()?.AnswerPurchase(true);

    public void CancelPurchase() => Close(Page.Purchase);

    public void ConfirmExit() => Host()?.AnswerExit(true);

    public void CancelExit() => Close(Page.Exit);

    /// <summary>Closes the privacy, more-games, customer-service or age-rating page on top.</summary>
    public void ClosePage()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i] is Page.Video or Page.Purchase or Page.Exit) continue;
            HidePage(_open[i]);
            return;
        }
    }

    private void Close(Page page)
    {
        switch (page)
        {
            case Page.Video:
                Host()?.CancelVideo();
                HidePage(Page.Video);
                break;
            case Page.Purchase:
                if (Host() is { } h) h.AnswerPurchase(false);
                else HidePage(page);
                break;
            case Page.Exit:
                if (Host() is { } e) e.AnswerExit(false);
                else HidePage(page);
                break;
            default:
                HidePage(page);
                break;
        }
    }

    private SimulatedHost? Host() => SimulatedHost.Find(World);

    private SceneObject? PageObject(Page page)
    {
        var o = page switch
        {
            Page.Video => video,
            Page.Purchase => purchase,
            Page.Privacy => privacy,
            Page.MoreGames => moreGames,
            Page.Service => service,
            Page.AgeRating => ageRating,
            _ => exitConfirm,
        };
        return o == null ? null : o;
    }
}
