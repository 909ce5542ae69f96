using System.Globalization;
using System.Text;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.Show;

/// <summary>
/// One article on the firing board: its number, icon and localised name, the fuses it lights, its cue and the buttons
/// that step the cue by 0.1 or 0.5 s, clear it, turn the article and join a fuse from it to another article.
/// </summary>
internal sealed class ShowRow : Component
{
    public const float TurnStep = 45f;

    public Text? NumberText;
    public Image? Icon;
    /// <summary>The name's text; its <see cref="LocalizationText"/> is given the key "pyro_" + id.</summary>
    public LocalizationText? NameText;
    public Text? LinksText;
    public Text? CueText;
    /// <summary>Shown while this row's article is the start of a fuse being joined.</summary>
    public SceneObject? FuseMarker;

    private string _links = "";
    private string _cue = "";

    public ShowEntry? Entry { get; private set; }
    internal FiringBoard? Board { get; set; }

    internal void Bind(ShowEntry entry)
    {
        Entry = entry;
        if (Icon != null) Icon.Sprite = entry.Article != null ? entry.Article.Sprite : null;
        NameText?.SetKey("pyro_" + entry.Id.ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    /// <summary>Shows the entry's number, cue and fuses; texts are only replaced when they change.</summary>
    internal void Refresh()
    {
        var e = Entry;
        if (e == null) return;
        // Named by number, so scripts and tests can find a row by its path ("…/Rows/Row2/CueUpHalf").
        string name = "Row" + e.Number.ToString(CultureInfo.InvariantCulture);
        if (Owner.Name != name) Owner.Name = name;
        if (NumberText != null) NumberText.text = e.Number.ToString(CultureInfo.InvariantCulture);
        string cue = e.Cue is { } c ? c.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "—";
        if (e.LitAt is not null) cue += " " + ShowText.Get(World, "show_lit");
        if (cue != _cue && CueText != null) CueText.text = _cue = cue;
        string links = Links(e);
        if (links != _links && LinksText != null) LinksText.text = _links = links;
        if (FuseMarker != null) FuseMarker.SetActive(Board != null && ReferenceEquals(Board.FuseFrom, e));
    }

    private string Links(ShowEntry e)
    {
        var show = ShowController.Instance;
        if (show == null) return "";
        var sb = new StringBuilder();
        foreach (var chain in show.Chains)
        {
            if (!ReferenceEquals(chain.From, e)) continue;
            sb.Append(sb.Length == 0 ? "> " : ", ").Append(chain.To.Number.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public void CueDownHalf() => Step(-0.5f);
    public void CueDownTenth() => Step(-0.1f);
    public void CueUpTenth() => Step(0.1f);
    public void CueUpHalf() => Step(0.5f);

    public void ClearCue()
    {
        var show = ShowController.Instance;
        if (show != null && Entry != null) show.SetCue(Entry, null);
    }

    public void Turn()
    {
        var show = ShowController.Instance;
        if (show != null && Entry != null) show.Turn(Entry, TurnStep);
    }

    /// <summary>First press: this article starts a fuse. A press on another row then ends it there (or takes away the fuse the two already have); on this row again, cancels.</summary>
    public void Fuse()
    {
        if (Board != null && Entry != null) Board.FuseTo(Entry);
    }

    private void Step(float delta)
    {
        var show = ShowController.Instance;
        if (show != null && Entry != null) show.StepCue(Entry, delta);
    }
}
