using System.Collections;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.UI;

/// <summary>The "entering the scene" text with one, two and three dots in turn; it stops for good once its object is hidden.</summary>
public sealed class LoadingAnimation : Component
{
    private static readonly string[] Frames = { "正在进入场景.", "正在进入场景..", "正在进入场景..." };

    public Text? loadingText;
    public float animationSpeed = 0.15f;

    protected override void OnStart() => StartRoutine(Animate());

    private IEnumerator Animate()
    {
        while (true)
        {
            foreach (var frame in Frames)
            {
                if (loadingText != null) loadingText.text = frame;
                yield return new WaitForSeconds(animationSpeed);
            }
        }
    }
}
