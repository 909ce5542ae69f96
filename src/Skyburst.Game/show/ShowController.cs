using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.UI;

namespace Skyburst.Game.Show;

/// <summary>
/// The show on the field: every placed article with its number, turn and cue, the fuse chains between them, and the
/// show's clock. "Fire" lights each cued article when its cue has passed since the press, by setting its lit flag as
/// a click does; a chain catches when its first article is lit, by whatever means, and lights the next when the
/// burning point arrives. Shows are saved from the field and placed again through the spawner.
/// </summary>
public sealed class ShowController : Component
{
    /// <summary>Slack for a cue that falls on a frame's time up to rounding.</summary>
    private const double TimeTolerance = 1e-4;

    public static ShowController? Instance { get => GameSlots.Current.ShowController; internal set => GameSlots.Current.ShowController = value; }

    /// <summary>Raised after an article, a cue, a chain, the fuse speed or the firing state changed.</summary>
    public static event Action? OnShowChanged
    {
        add => GameSlots.Current.ShowChanged += value;
        remove => GameSlots.Current.ShowChanged -= value;
    }

    /// <summary>The field's half width in metres around its centre; articles outside it cannot be loaded.</summary>
    [SceneSetting] internal float _fieldHalfExtent = 400f;
    [SceneSetting] internal float _fieldBottom = -1f;
    [SceneSetting] internal float _fieldTop = 50f;
    /// <summary>Height of the ground the fuse lines lie on.</summary>
    [SceneSetting] internal float _groundHeight;
    /// <summary>The visible fuse laid for every chain (built when the first chain is laid); without it chains burn unseen.</summary>
    [SceneSetting] internal TemplateRef<FuseLine>? _fuseLine;

    /// <summary>Metres per second at which a chain's fuse burns.</summary>
    public float FuseSpeed = ShowPlan.DefaultFuseSpeed;
    public string ShowName = "";

    private readonly List<ShowEntry> _entries = new();
    private readonly List<ShowChain> _chains = new();
    // The entries not lit yet, in board order: the lighting pass looks only at these, so spent articles cost nothing.
    private readonly List<ShowEntry> _unlit = new();
    private long _removalsSeen = -1;
    private readonly Action<Pyrotechnics> _onInstall;
    private readonly Action<EffectBehaviour, string> _onEnd;
    private bool _firing;
    private double _firedAt = double.NaN;
    private bool _placing;
    private bool _changed;
    private string? _playPath;
    private Action<string>? _playFailed;
    private Action? _playOver;
    private int _fireInFrames = -1;
    private readonly HashSet<object> _pointerHolders = new();

    public ShowController()
    {
        _onInstall = OnInstallState;
        _onEnd = OnEndReported;
    }

    public IReadOnlyList<ShowEntry> Entries => _entries;
    public IReadOnlyList<ShowChain> Chains => _chains;
    public bool Firing => _firing;
    public ShowField Field => new(_fieldHalfExtent, _fieldBottom, _fieldTop);

    /// <summary>A show control (a timeline mark, the fuse tool) is dragging with the pointer: the camera stays still.</summary>
    public bool PointerHeld => _pointerHolders.Count > 0;

    public float GroundHeight => _groundHeight;

    public void HoldPointer(object holder, bool held)
    {
        if (held) _pointerHolders.Add(holder);
        else _pointerHolders.Remove(holder);
    }

    /// <summary>A new fuse line from the scene's template, for a chain or a preview; null when the scene has none.</summary>
    public FuseLine? NewLine() => _fuseLine?.Value is { } line ? World.Copy(line) : null;

    /// <summary>Seconds since the last Fire press (game time), or NaN before the first.</summary>
    public double ShowTime => World.Time.TimeAsDouble - _firedAt;

    protected override void OnCreate()
    {
        Instance = this;
        Pyrotechnics.OnUpdateInstallState += _onInstall;
        EffectBehaviour.OnEndReported += _onEnd;
    }

    protected override void OnStart()
    {
        // Articles placed before the board existed join it in scene order.
        foreach (var p in World.FindComponents<Pyrotechnics>())
            OnInstallState(p);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        Pyrotechnics.OnUpdateInstallState -= _onInstall;
        EffectBehaviour.OnEndReported -= _onEnd;
    }

    /// <summary>Loads the show file once the scene has started, shows the game panel, and fires it on the next frame.</summary>
    /// <param name="path">The saved show file.</param>
    /// <param name="failed">Told the reason when the file cannot be loaded; nothing is placed then.</param>
    /// <param name="over">Told when every article the show lit has written its end line.</param>
    public void PlayOnStart(string path, Action<string>? failed = null, Action? over = null)
    {
        _playPath = path;
        _playFailed = failed;
        _playOver = over;
    }

    protected override void OnUpdate()
    {
        if (_playPath is not null) StartPlaying();
        if (_fireInFrames >= 0 && _fireInFrames-- == 0) Fire();
        ForgetDestroyed();
        double now = World.Time.TimeAsDouble;
        while (LightDue(now)) { }
        for (int i = 0; i < _chains.Count; i++) ShowLine(_chains[i], now);
        if (_firing && IsOver()) Finish(now);
        if (_changed)
        {
            _changed = false;
            GameSlots.Of(World).ShowChanged?.Invoke();
        }
    }

    private void StartPlaying()
    {
        var path = _playPath!;
        _playPath = null;
        var error = LoadFile(path);
        if (error is not null)
        {
            _playFailed?.Invoke(error);
            return;
        }
        var ui = UIController.Instance;
        if (ui != null)
        {
            if (ui.MainMenu != null && ui.MainMenu.ActiveInHierarchy) ui.clickStart();
            ui.ToGame();
        }
        // The articles take their first frame (their fuses and tilts) before the clock starts.
        _fireInFrames = 1;
    }

    // ---- editing ----

    /// <summary>Sets or clears (null) the cue of <paramref name="entry"/>, in seconds after Fire, rounded to 0.1 s.</summary>
    public void SetCue(ShowEntry entry, float? cue)
    {
        if (cue is { } c) cue = MathF.Round(Math.Clamp(c, 0f, ShowPlan.MaxCue) * 10f) / 10f;
        if (entry.Cue == cue) return;
        entry.Cue = cue;
        if (_firing)
        {
            entry.CuePending = cue is not null && entry.LitAt is null;
            if (entry.CuePending) entry.InShow = true;
        }
        _changed = true;
    }

    /// <summary>Moves the cue by <paramref name="delta"/> seconds; an article without a cue gets one at 0 plus a positive step.</summary>
    public void StepCue(ShowEntry entry, float delta)
    {
        if (entry.Cue is { } c) SetCue(entry, c + delta);
        else if (delta > 0f) SetCue(entry, delta);
    }

    /// <summary>Turns an unlit article by <paramref name="degrees"/> about the vertical.</summary>
    public void Turn(ShowEntry entry, float degrees)
    {
        var article = entry.Article;
        if (article == null || entry.LitAt is not null) return;
        article.Transform.RotateWorld(new Vector3(0f, degrees, 0f));
        float t = (entry.Turn + degrees) % 360f;
        entry.Turn = t < 0f ? t + 360f : t;
        _changed = true;
    }

    /// <summary>Joins <paramref name="from"/> to <paramref name="to"/> with a fuse; the reason when it cannot be done, else null.</summary>
    public string? AddChain(ShowEntry from, ShowEntry to)
    {
        if (ReferenceEquals(from, to)) return "an article cannot light itself";
        if (from.LitAt is not null) return $"{from.Number} is already lit";
        if (to.LitAt is not null) return $"{to.Number} is already lit";
        foreach (var c in _chains)
            if (ReferenceEquals(c.From, from) && ReferenceEquals(c.To, to)) return $"{from.Number} is already joined to {to.Number}";
        if (FuseGraph.WouldCycle(_entries.Count, Links(), from.Number, to.Number))
            return $"a fuse from {from.Number} to {to.Number} would make the fuses run in a circle";
        var chain = new ShowChain(from, to);
        LayLine(chain);
        _chains.Add(chain);
        _changed = true;
        return null;
    }

    public void RemoveChain(ShowChain chain)
    {
        if (!_chains.Remove(chain)) return;
        if (chain.Line != null) World.Destroy(chain.Line.Owner);
        _changed = true;
    }

    /// <summary>Removes every chain that starts or ends at <paramref name="entry"/>.</summary>
    public void RemoveChainsOf(ShowEntry entry)
    {
        for (int i = _chains.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_chains[i].From, entry) || ReferenceEquals(_chains[i].To, entry)) RemoveChain(_chains[i]);
    }

    public void SetFuseSpeed(float metresPerSecond)
    {
        float v = MathF.Round(Math.Clamp(metresPerSecond, ShowPlan.MinFuseSpeed, ShowPlan.MaxFuseSpeed) * 10f) / 10f;
        if (v == FuseSpeed) return;
        FuseSpeed = v;
        _changed = true;
    }

    public ShowEntry? EntryOf(Pyrotechnics? article)
    {
        if (article == null) return null;
        foreach (var e in _entries)
            if (ReferenceEquals(e.Article, article)) return e;
        return null;
    }

    // ---- firing ----

    /// <summary>Starts the show's clock: each unlit article with a cue is lit once its cue has passed.</summary>
    public void Fire()
    {
        if (_firing) return;
        int cues = 0;
        foreach (var e in _entries)
        {
            e.CuePending = e.Cue is not null && e.LitAt is null && e.Article != null;
            e.InShow = e.CuePending;
            if (e.CuePending) cues++;
        }
        if (cues == 0)
        {
            World.Log.Info("show: nothing to fire, no unlit article has a cue");
            return;
        }
        _firing = true;
        _firedAt = World.Time.TimeAsDouble;
        World.Log.Info(Invariant($"show: fire, {cues} {Plural(cues, "cue", "cues")}, {_chains.Count} {Plural(_chains.Count, "fuse chain", "fuse chains")}"));
        _changed = true;
        // Cues at 0 go off in this frame when the press comes before the frame's updates.
        while (LightDue(_firedAt)) { }
    }

    /// <summary>Cancels the cues not yet fired; fuses already burning burn on.</summary>
    public void Stop()
    {
        if (!_firing) return;
        int cancelled = 0;
        foreach (var e in _entries)
        {
            if (e.CuePending) cancelled++;
            e.CuePending = false;
        }
        _firing = false;
        World.Log.Info(Invariant($"show: stopped at {ShowTime:0.000} s, {cancelled} {Plural(cancelled, "cue", "cues")} not fired"));
        _changed = true;
    }

    /// <summary>One pass of lighting: cues due, articles lit elsewhere, fuses catching and arriving; true when it lit anything.</summary>
    private bool LightDue(double now)
    {
        bool lit = false;
        int keep = 0;
        for (int i = 0; i < _unlit.Count; i++)
        {
            var e = _unlit[i];
            if (e.LitAt is null && e.Article != null)
            {
                if (e.CuePending && e.Cue is { } cue && now - _firedAt + TimeTolerance >= cue)
                {
                    Light(e, _firedAt + cue, now, "cue " + cue.ToString("0.0", CultureInfo.InvariantCulture) + " s");
                    lit = true;
                }
                else if (e.Article.activ)
                {
                    // Lit by a click (or anything else that sets the flag): its fuses catch from now.
                    e.LitAt = now;
                    e.CuePending = false;
                    if (_firing) e.InShow = true;
                    World.Log.Info(Invariant($"show: {e.Number} lit at {Stamp(now)} s (clicked)"));
                    _changed = lit = true;
                }
            }
            if (e.LitAt is null) _unlit[keep++] = e;
        }
        _unlit.RemoveRange(keep, _unlit.Count - keep);
        foreach (var c in _chains)
        {
            if (c.StartedAt is null && c.From.LitAt is { } caught)
            {
                c.StartedAt = caught;
                c.Speed = FuseSpeed;
                c.Line?.Ignite();
                _changed = true;
            }
            if (c.StartedAt is null || c.Arrived || now + TimeTolerance < c.ArrivalTime) continue;
            c.Arrived = true;
            c.Line?.BurnOut();
            _changed = true;
            if (c.To.LitAt is null && c.To.Article != null)
            {
                Light(c.To, c.ArrivalTime, now, "fuse from " + c.From.Number.ToString(CultureInfo.InvariantCulture));
                lit = true;
            }
        }
        return lit;
    }

    /// <summary>Lights an article as a click does. <paramref name="due"/> is when it was due, which the fuses it starts count from.</summary>
    private void Light(ShowEntry e, double due, double now, string how)
    {
        e.Article!.activ = true;
        e.LitAt = due;
        e.CuePending = false;
        if (_firing) e.InShow = true;
        World.Log.Info(Invariant($"show: {e.Number} lit at {Stamp(now)} s ({how})"));
        _changed = true;
    }

    private void OnEndReported(EffectBehaviour effect, string line)
    {
        if (effect.World != World) return;
        foreach (var e in _entries)
        {
            if (e.Ended || e.Article == null || e.Article.Owner != effect.Owner) continue;
            e.Ended = true;
            World.Log.Info(Invariant($"show: {e.Number} ended ({line}) at {Stamp(World.Time.TimeAsDouble)} s"));
            _changed = true;
            return;
        }
    }

    private bool IsOver()
    {
        foreach (var e in _entries)
            if (e.CuePending || (e.InShow && !e.Ended && e.Article != null)) return false;
        foreach (var c in _chains)
            if (c.From.LitAt is not null && !c.Arrived && c.To.LitAt is null) return false;
        return true;
    }

    private void Finish(double now)
    {
        _firing = false;
        World.Log.Info(Invariant($"show: over at {Stamp(now)} s"));
        _changed = true;
        var over = _playOver;
        _playOver = null;
        over?.Invoke();
    }

    // ---- the field ----

    private void OnInstallState(Pyrotechnics article)
    {
        if (_placing || article.World != World || article.IsLayout || article.InstallState != PyroInstallState.Installed) return;
        if (EntryOf(article) is not null) return;
        Track(article);
    }

    private ShowEntry Track(Pyrotechnics article)
    {
        var entry = new ShowEntry(article, article.Transform.Position) { Number = _entries.Count + 1 };
        _entries.Add(entry);
        _unlit.Add(entry);
        _changed = true;
        return entry;
    }

    private void ForgetDestroyed()
    {
        // Articles go only when the world removes something.
        if (World.RemovalCount == _removalsSeen) return;
        _removalsSeen = World.RemovalCount;
        _unlit.RemoveAll(static e => e.Article == null);
        bool gone = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Article != null) continue;
            RemoveChainsOf(_entries[i]);
            _entries.RemoveAt(i);
            gone = true;
        }
        if (gone) Renumber();
    }

    private void Renumber()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Number = i + 1;
        _changed = true;
    }

    /// <summary>Removes every placed article of the board, with its chains.</summary>
    public void ClearField()
    {
        Stop();
        for (int i = _chains.Count - 1; i >= 0; i--) RemoveChain(_chains[i]);
        foreach (var e in _entries)
            if (e.Article != null) World.Destroy(e.Article.Owner);
        _entries.Clear();
        _unlit.Clear();
        _firedAt = double.NaN;
        _changed = true;
    }

    /// <summary>The field as a show: articles in their numbered order, where they were placed, with turns, cues and chains.</summary>
    public ShowPlan Capture(string name)
    {
        var articles = new List<ShowArticle>(_entries.Count);
        foreach (var e in _entries) articles.Add(new ShowArticle(e.Id, e.Placed, e.Turn, e.Cue));
        return new ShowPlan(ShowNames.Clean(name), FuseSpeed, articles, Links());
    }

    private List<FuseLink> Links()
    {
        var links = new List<FuseLink>(_chains.Count);
        foreach (var c in _chains) links.Add(new FuseLink(c.From.Number, c.To.Number));
        return links;
    }

    /// <summary>Reads, checks and places the show in <paramref name="path"/>; the reason when it cannot be loaded (nothing is changed then), else null.</summary>
    public string? LoadFile(string path)
    {
        ShowPlan plan;
        try { plan = ShowFile.Read(path); }
        catch (ShowFileException e) { return Refuse(path, e.Message); }
        return Load(plan, path);
    }

    /// <summary>
    /// Checks the show against the catalogue and the field, then replaces the field with it: every article placed
    /// through the spawner, turned, with its cue, and the chains laid. On a fault nothing is changed.
    /// </summary>
    public string? Load(ShowPlan plan, string source)
    {
        var catalogue = PyrotechnicsController.Instance;
        var spawner = PyroSpawner.Instance;
        if (catalogue == null || spawner == null) return Refuse(source, "there is no field to place a show on here");
        var field = Field;
        var templates = new Pyrotechnics[plan.Articles.Count];
        for (int i = 0; i < plan.Articles.Count; i++)
        {
            var a = plan.Articles[i];
            var template = catalogue.GetPyroPrefById(a.Id);
            if (template == null) return Refuse(source, Invariant($"article {i + 1}: id {a.Id} is not in the catalogue"));
            templates[i] = template;
            if (!field.Contains(a.Position))
                return Refuse(source, Invariant($"article {i + 1}: the position ({a.Position.X:0.##}, {a.Position.Y:0.##}, {a.Position.Z:0.##}) is off the field ({field})"));
        }
        foreach (var link in plan.Chains)
            if (link.From < 1 || link.To < 1 || link.From > plan.Articles.Count || link.To > plan.Articles.Count)
                return Refuse(source, Invariant($"a fuse chain names article {Math.Max(link.From, link.To)}, but the show has {plan.Articles.Count}"));
        var cycle = FuseGraph.FindCycle(plan.Articles.Count, plan.Chains);
        if (cycle is not null) return Refuse(source, "the fuse chains run in a circle: " + string.Join(" → ", cycle));

        ClearField();
        _placing = true;
        try
        {
            for (int i = 0; i < plan.Articles.Count; i++)
            {
                var a = plan.Articles[i];
                var article = spawner.CreateObject(templates[i], a.Position);
                var entry = Track(article);
                if (a.Turn != 0f) Turn(entry, a.Turn);
                entry.Cue = a.Cue;
            }
        }
        finally { _placing = false; }
        foreach (var link in plan.Chains)
        {
            var chain = new ShowChain(_entries[link.From - 1], _entries[link.To - 1]);
            LayLine(chain);
            _chains.Add(chain);
        }
        FuseSpeed = plan.FuseSpeed;
        ShowName = plan.Name;
        World.Log.Info(Invariant($"show: loaded \"{plan.Name}\", {plan.Articles.Count} {Plural(plan.Articles.Count, "article", "articles")}, {plan.Chains.Count} {Plural(plan.Chains.Count, "fuse chain", "fuse chains")}"));
        _changed = true;
        return null;
    }

    private string Refuse(string source, string reason)
    {
        World.Log.Error($"show: \"{source}\" not loaded: {reason}");
        return reason;
    }

    private void LayLine(ShowChain chain)
    {
        var line = NewLine();
        if (line == null) return;
        line.Lay(chain.From.Placed, chain.To.Placed, _groundHeight);
        chain.Line = line;
    }

    private void ShowLine(ShowChain c, double now)
    {
        if (c.Line != null && c.StartedAt is not null && !c.Arrived) c.Line.SetProgress(c.Progress(now));
    }

    /// <summary>Seconds since the last Fire press, or game time when the show was never fired.</summary>
    private string Stamp(double now) =>
        (double.IsNaN(_firedAt) ? now : now - _firedAt).ToString("0.000", CultureInfo.InvariantCulture);

    private static string Plural(int n, string one, string many) => n == 1 ? one : many;

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
