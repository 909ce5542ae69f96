using System.Collections;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Platform;

namespace Skyburst.Game.Publisher;

/// <summary>
/// One reward panel: its state number, and its close button, shown after a delay each time the panel opens; once it
/// shows, Esc closes the panel as the button does.
/// </summary>
internal sealed class RewardPanel : Component
{
    public const string CloseButtonName = "CloseBtn";

    private static readonly WaitForRealSeconds GrowStep = new(0.005f);

    public int panelState = 1;
    public bool isChangeState = true;
    public SceneObject? closeBtn;
    public float delayTime = 3f;

    protected override void OnEnable()
    {
        if (closeBtn == null)
        {
            var found = Transform.Find(CloseButtonName)?.Owner;
            if (found is null)
            {
                World.Log.Error("未找到指定对象，请添加后再试");
                return;
            }
            closeBtn = found;
        }
        StartRoutine(ShowCloseButton(closeBtn));
    }

    /// <summary>Esc works as the close button, once the close button is there (the delay stays the panel's).</summary>
    protected override void OnUpdate()
    {
        if (closeBtn == null || !closeBtn.ActiveInHierarchy || !World.Input.GetKeyDown(Key.Escape) || SimulatedHost.TookEscape(World)) return;
        Core.GameSlots.Of(World).EscapeTakenFrame = World.Time.FrameCount;
        closeBtn.GetComponent<Button>()?.OnClick.Invoke(World.Log);
    }

    /// <summary>Hidden, then after the delay (real time) grown from 0.1 to full size in 9 steps.</summary>
    private IEnumerator ShowCloseButton(SceneObject button)
    {
        button.SetActive(false);
        var controller = RewardController.Instance;
        if (controller != null && controller.isDelayShows) yield return new WaitForRealSeconds(delayTime);
        if (!PopScale.Animate)
        {
            button.SetActive(true);
            yield break;
        }
        yield return PopScale.Grow(button, 1.0f, 0.1f, GrowStep);
    }
}
