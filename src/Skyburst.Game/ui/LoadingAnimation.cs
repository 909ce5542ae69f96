using System.Collections;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.UI;

/// <summary>
/// The "entering the scene" text with one, two and three dots in turn; it stops for good once its object is hidden.
/// With <see cref="key"/> set, the words are that string-table entry in the current language instead of the fixed
/// Chinese ones.
/// </summary>
internal sealed class LoadingAnimation : Component
{
    private const string Words = "正在进入场景";
    private static readonly string[] Dots = { ".", "..", "..." };

    public Text? loadingText;
    public float animationSpeed = 0.15f;
    /// <summary>String-table key of the words before the dots; empty keeps the fixed Chinese words.</summary>
    public string key = "";

    private bool _started;

    protected override void OnStart()
    {
        _started = true;
        StartRoutine(Animate());
    }

    /// <summary>
    /// The words are there on the frame the overlay is first drawn (its routine only starts on the next frame); shown
    /// again, the text stays still (its routine ended when it was hidden) but speaks the current language.
    /// </summary>
    protected override void OnEnable()
    {
        if (loadingText == null) return;
        if (!_started) loadingText.text = CurrentWords() + Dots[0];
        else if (key.Length > 0) loadingText.text = CurrentWords() + Dots[^1];
    }

    private IEnumerator Animate()
    {
        while (true)
        {
            foreach (var dots in Dots)
            {
                if (loadingText != null) loadingText.text = CurrentWords() + dots;
                yield return new WaitForSeconds(animationSpeed);
            }
        }
    }

    private string CurrentWords() =>
        key.Length > 0 && LocalizationManager.Of(World)?.GetValue(key) is { } localised ? localised : Words;
}
