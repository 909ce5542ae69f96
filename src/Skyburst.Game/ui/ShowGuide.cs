using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.UI;

/// <summary>
/// Makes sure the player sees the show. Once an article that flies (rocket, battery, spinner, candle) is lit while the
/// camera follows the article, the view button pulses and a hint says to switch to the view; entering the view ends
/// both. Until the player has lit an article for the first time, a placed article brings a hint to tap it. The camera
/// modes stay as the player chooses them: this only shows and tells.
/// </summary>
internal sealed class ShowGuide : Component
{
    /// <summary>Set once the player has lit an article; the tap hint is for a first run only.</summary>
    public const string LitOncePreference = "guide_lit_once";

    /// <summary>The view-mode button, which pulses by the <see cref="ButtonScaleEff"/> on its object.</summary>
    public SceneObject? viewButton;
    /// <summary>The hint: an object shown while there is something to say, its text from the string table.</summary>
    public SceneObject? hint;
    public LocalizationText? hintText;
    public string tapKey = "hint_tap_article";
    public string viewKey = "hint_switch_view";
    /// <summary>Seconds the view hint stays up if the player does not switch (the pulse goes on until they do).</summary>
    public float viewHintSeconds = 8f;

    private readonly List<Pyrotechnics> _placed = new();
    private readonly Action<Pyrotechnics> _onPlaced;
    private bool _pulsing;
    private float _viewHintLeft;
    private bool _tapHint;

    public ShowGuide() => _onPlaced = OnPlaced;

    /// <summary>True while the view button pulses.</summary>
    public bool Pulsing => _pulsing;

    /// <summary>The key of the hint shown now, or null when none is.</summary>
    public string? ShownHint => hint != null && hint.ActiveSelf ? hintText?.key : null;

    protected override void OnCreate() => PyroSpawner.OnSpawnNewPyroObject += _onPlaced;

    protected override void OnDestroy() => PyroSpawner.OnSpawnNewPyroObject -= _onPlaced;

    protected override void OnStart()
    {
        StopPulse();
        ShowHint(null);
    }

    private void OnPlaced(Pyrotechnics placed)
    {
        _placed.Add(placed);
        if (World.Preferences.GetInt(LitOncePreference) == 0) _tapHint = true;
    }

    protected override void OnLateUpdate()
    {
        var rig = CamController.Instance;
        bool viewing = rig != null && rig.Mode == CameraMode.View;
        bool litAny = false, litFlier = false, unlit = false;
        for (int i = _placed.Count - 1; i >= 0; i--)
        {
            var p = _placed[i];
            if (p == null) { _placed.RemoveAt(i); continue; }
            if (!p.activ) { unlit = true; continue; }
            // Each lit article is looked at once: from then on it no longer needs the player.
            _placed.RemoveAt(i);
            litAny = true;
            if (Flies(p)) litFlier = true;
        }
        if (litAny)
        {
            World.Preferences.SetInt(LitOncePreference, 1);
            _tapHint = false;
        }
        if (litFlier && !viewing)
        {
            StartPulse();
            _viewHintLeft = viewHintSeconds;
        }
        if (viewing)
        {
            StopPulse();
            _viewHintLeft = 0f;
        }
        if (_viewHintLeft > 0f) _viewHintLeft -= World.Time.UnscaledDeltaTime;
        if (MainController.state != GameState.InGame) ShowHint(null);
        else if (_viewHintLeft > 0f) ShowHint(viewKey);
        else if (_tapHint && unlit) ShowHint(tapKey);
        else ShowHint(null);
    }

    /// <summary>Whether the article's show goes up into the sky, where the follow camera cannot see it.</summary>
    private static bool Flies(Pyrotechnics p) =>
        p.GetComponent<rocket>() != null || p.GetComponent<bs>() != null || p.GetComponent<BUG>() != null || p.GetComponent<RIMSV>() != null;

    private void StartPulse()
    {
        if (_pulsing || viewButton == null) return;
        var eff = viewButton.GetComponent<ButtonScaleEff>();
        if (eff == null) return;
        _pulsing = true;
        eff.isAdd = true;
        eff.Enabled = true;
    }

    private void StopPulse()
    {
        _pulsing = false;
        if (viewButton == null) return;
        var eff = viewButton.GetComponent<ButtonScaleEff>();
        if (eff == null || !eff.Enabled) return;
        // Disabling a component leaves its routine running; stop it and settle the button at its own size.
        eff.StopAllRoutines();
        eff.Enabled = false;
        viewButton.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private void ShowHint(string? key)
    {
        if (hint == null) return;
        // The new words show on this frame, not the next one's text update.
        if (key is not null && hintText != null && hintText.key != key) hintText.SetKey(key);
        if (hint.ActiveSelf != (key is not null)) hint.SetActive(key is not null);
    }
}
