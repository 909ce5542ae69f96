using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.UI;

/// <summary>
/// Plays a click for every button pressed anywhere in the interface, including the catalogue entries made while the
/// game runs, through the 2D audio source on its own object (so the sound switch silences it with the rest).
/// </summary>
internal sealed class UiClickSound : Component
{
    public AudioClip? clip;
    public float volume = 0.6f;

    private readonly Action<Button> _onClick;
    private UiSystem? _ui;
    private AudioSource? _source;

    public UiClickSound() => _onClick = OnClick;

    /// <summary>Clicks played so far.</summary>
    public int Played { get; private set; }

    protected override void OnEnable()
    {
        _ui = World.GetSystem<UiSystem>();
        if (_ui != null) _ui.Clicked += _onClick;
    }

    protected override void OnDisable()
    {
        if (_ui != null) _ui.Clicked -= _onClick;
        _ui = null;
    }

    private void OnClick(Button button)
    {
        _source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        if (clip != null) _source.Clip = clip;
        _source.SpatialBlend = 0f;
        _source.Volume = volume;
        _source.Play();
        Played++;
    }
}
