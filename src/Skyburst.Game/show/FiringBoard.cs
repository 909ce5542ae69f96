using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Show;

/// <summary>
/// The firing board: a panel listing the placed articles (one <see cref="ShowRow"/> each), a timeline bar with a
/// draggable <see cref="CueMark"/> per cued article, the fuse speed, Fire and Stop, the fuse tool switch and the
/// saved shows. It follows the field through <see cref="ShowController.OnShowChanged"/> while it is open.
/// </summary>
internal sealed class FiringBoard : Component
{
    public const float FuseSpeedStep = 0.5f;

    /// <summary>The board's panel, shown while the board is open.</summary>
    public SceneObject? Panel;
    public ShowRow? RowTemplate;
    /// <summary>The container the rows are laid out in (a vertical layout inside <see cref="List"/>).</summary>
    public RectTransform? Rows;
    public ScrollArea? List;
    public Text? PageText;
    public Text? Status;
    /// <summary>The timeline bar: the marks are its children, placed by their share of <see cref="Span"/>.</summary>
    public RectTransform? Timeline;
    public CueMark? MarkTemplate;
    public Text? TimelineEnd;
    public Text? FuseSpeedText;
    public Button? FireButton;
    public Button? StopButton;
    public Toggle? FuseToolToggle;
    public FuseTool? Tool;
    public SavedShowsPanel? Shows;
    /// <summary>Shortest timeline in seconds; it grows in steps of 5 s to hold the latest cue.</summary>
    public float MinSpan = 10f;

    private readonly List<ShowRow> _rows = new();
    private readonly List<CueMark> _marks = new();
    private readonly Action _onChanged;
    private bool _dirty = true;
    private float _span;
    private bool _spanFrozen;
    private string _speedText = "";
    private int _page, _pages;

    public FiringBoard() => _onChanged = () => _dirty = true;

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>The article a fuse is being joined from, waiting for the article it runs to.</summary>
    public ShowEntry? FuseFrom { get; private set; }

    /// <summary>Seconds the timeline bar spans.</summary>
    public float Span => _span;

    public IReadOnlyList<ShowRow> RowList => _rows;
    public IReadOnlyList<CueMark> Marks => _marks;

    protected override void OnCreate() => ShowController.OnShowChanged += _onChanged;

    protected override void OnDestroy() => ShowController.OnShowChanged -= _onChanged;

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        var show = ShowController.Instance;
        if (show == null) return;
        if (_dirty) Rebuild(show);
        if (FireButton != null) FireButton.Interactable = !show.Firing;
        if (StopButton != null) StopButton.Interactable = show.Firing;
        if (List != null && PageText != null)
        {
            // Written only when the page or the page count changes, so an open board allocates nothing per frame.
            int page = List.CurrentPage + 1, pages = List.PageCount;
            if (page != _page || pages != _pages)
            {
                (_page, _pages) = (page, pages);
                PageText.text = page.ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    // ---- opening ----

    public void Open()
    {
        if (Panel == null) return;
        Panel.SetActive(true);
        _dirty = true;
        if (Tool != null && FuseToolToggle != null) Tool.SetOn(FuseToolToggle.IsOn);
    }

    public void Close()
    {
        if (Panel == null) return;
        FuseFrom = null;
        if (Tool != null) Tool.SetOn(false);
        Shows?.Close();
        Panel.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    // ---- the board's buttons ----

    public void Fire()
    {
        var show = ShowController.Instance;
        if (show == null) return;
        FuseFrom = null;
        World.Log.Info("board: Fire pressed at game time " + World.Time.TimeAsDouble.ToString("0.000", CultureInfo.InvariantCulture) + " s");
        show.Fire();
        Say(show.Firing ? ShowText.Get(World, "show_firing") : ShowText.Get(World, "show_nothing"));
    }

    public void Stop()
    {
        var show = ShowController.Instance;
        if (show == null || !show.Firing) return;
        show.Stop();
        Say(ShowText.Get(World, "show_stopped"));
    }

    public void FuseSlower() => StepFuseSpeed(-FuseSpeedStep);
    public void FuseFaster() => StepFuseSpeed(FuseSpeedStep);

    private void StepFuseSpeed(float delta)
    {
        var show = ShowController.Instance;
        if (show == null) return;
        // From the smallest speed the first step up lands on the 0.5 grid.
        float next = show.FuseSpeed + delta;
        if (delta > 0f && show.FuseSpeed < FuseSpeedStep) next = FuseSpeedStep;
        show.SetFuseSpeed(next);
    }

    /// <summary>Follows the fuse tool switch.</summary>
    public void FuseToolChanged()
    {
        if (Tool == null || FuseToolToggle == null) return;
        Tool.SetOn(FuseToolToggle.IsOn && IsOpen);
        Say(FuseToolToggle.IsOn ? ShowText.Get(World, "show_fuse_tool") : "");
    }

    public void OpenShows() => Shows?.Open();

    /// <summary>
    /// Joins fuses from the board: the first article pressed starts the fuse, the next one ends it (pressing the
    /// first again cancels; two articles already joined lose their fuse).
    /// </summary>
    public void FuseTo(ShowEntry entry)
    {
        var show = ShowController.Instance;
        if (show == null) return;
        if (FuseFrom == null)
        {
            FuseFrom = entry;
            Say(ShowText.Get(World, "show_fuse_pick", entry.Number));
        }
        else if (ReferenceEquals(FuseFrom, entry))
        {
            FuseFrom = null;
            Say("");
        }
        else
        {
            Join(show, FuseFrom, entry, toggle: true);
            FuseFrom = null;
        }
        _dirty = true;
    }

    /// <summary>Joins a fuse and says how it went (the fuse tool uses this too); from the board, joining two joined articles again takes their fuse away.</summary>
    internal void Join(ShowController show, ShowEntry from, ShowEntry to, bool toggle = false)
    {
        if (toggle)
            foreach (var chain in show.Chains)
            {
                if (!ReferenceEquals(chain.From, from) || !ReferenceEquals(chain.To, to)) continue;
                show.RemoveChain(chain);
                Say(ShowText.Get(World, "show_fuse_removed", from.Number, to.Number));
                return;
            }
        var refusal = show.AddChain(from, to);
        Say(refusal is null
            ? ShowText.Get(World, "show_fuse_joined", from.Number, to.Number)
            : ShowText.Get(World, "show_fuse_refused", refusal));
    }

    /// <summary>Shows a message on the board's status line.</summary>
    public void Say(string message)
    {
        if (Status != null) Status.text = message;
        if (message.Length > 0) World.Log.Info("board: " + message);
    }

    // ---- the timeline ----

    internal void HoldPointer(CueMark mark, bool held)
    {
        ShowController.Instance?.HoldPointer(mark, held);
        // The bar keeps its scale while a mark is dragged, so the mark stays under the pointer.
        _spanFrozen = held;
        if (!held) _dirty = true;
    }

    /// <summary>Sets the cue from where the pointer stands along the timeline bar.</summary>
    internal void DragCue(ShowEntry entry, Vector2 screenPoint)
    {
        var show = ShowController.Instance;
        if (show == null || Timeline == null) return;
        var r = Timeline.GetScreenRect();
        if (r.Width <= 0f) return;
        float share = Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 1f);
        show.SetCue(entry, share * _span);
    }

    /// <summary>The timeline's length for the latest cue: at least <see cref="MinSpan"/>, in steps of 5 s with a second to spare.</summary>
    internal float SpanFor(ShowController show)
    {
        float latest = 0f;
        foreach (var e in show.Entries)
            if (e.Cue is { } c && c > latest) latest = c;
        return MathF.Max(MinSpan, MathF.Ceiling((latest + 1f) / 5f) * 5f);
    }

    private void Rebuild(ShowController show)
    {
        _dirty = false;
        if (!_spanFrozen) _span = SpanFor(show);
        var entries = show.Entries;
        SyncRows(entries);
        SyncMarks(entries);
        if (TimelineEnd != null) TimelineEnd.text = _span.ToString("0", CultureInfo.InvariantCulture);
        string speed = show.FuseSpeed.ToString("0.0", CultureInfo.InvariantCulture) + " m/s";
        if (speed != _speedText && FuseSpeedText != null) FuseSpeedText.text = _speedText = speed;
        if (FuseFrom != null && FuseFrom.Article == null) FuseFrom = null;
    }

    private void SyncRows(IReadOnlyList<ShowEntry> entries)
    {
        if (RowTemplate == null || Rows == null) return;
        CopyPool.Resize(World, _rows, entries.Count, RowTemplate, Rows.Transform, row => row.Board = this);
        for (int i = 0; i < entries.Count; i++)
        {
            if (!ReferenceEquals(_rows[i].Entry, entries[i])) _rows[i].Bind(entries[i]);
            else _rows[i].Refresh();
        }
    }

    private void SyncMarks(IReadOnlyList<ShowEntry> entries)
    {
        if (MarkTemplate == null || Timeline == null) return;
        int cued = 0;
        foreach (var e in entries)
            if (e.Cue is not null) cued++;
        CopyPool.Resize(World, _marks, cued, MarkTemplate, Timeline.Transform, mark => mark.Board = this);
        int used = 0;
        foreach (var e in entries)
        {
            if (e.Cue is not { } cue) continue;
            var m = _marks[used++];
            m.Bind(e);
            m.Place(cue / _span);
        }
    }
}
