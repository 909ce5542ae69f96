using System.Collections;
using System.Numerics;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Publisher;

/// <summary>The pop-up growth shared by reward panels and their close buttons; every wait is in real time.</summary>
internal static class PopScale
{
    public const float StartScale = 0.1f;

    /// <summary>Whether panels and close buttons animate: the registered controller's choice, animated without one.</summary>
    public static bool Animate => RewardController.Instance == null || RewardController.Instance.isShowAni;

    /// <summary>Shows <paramref name="target"/> at 0.1 and adds <paramref name="step"/> to x and y after each wait while x is below <paramref name="limit"/>.</summary>
    public static IEnumerator Grow(SceneObject target, float limit, float step, WaitForRealSeconds wait)
    {
        var t = target.Transform;
        t.LocalScale = new Vector3(StartScale, StartScale, 1f);
        target.SetActive(true);
        while (t.LocalScale.X < limit)
        {
            yield return wait;
            t.LocalScale += new Vector3(step, step, 0f);
        }
    }
}
