using System.Collections;
using System.Numerics;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.UI;

/// <summary>
/// Makes a button pulse between two scales by its own routine; while the game is paused (time scale not 1) the pulse
/// is handed to the button-scale animation, which runs in real time.
/// </summary>
internal sealed class ButtonScaleEff : Component
{
    public const string ControllerPath = "My/Animations/Controller/ButtonScale";
    private static readonly Vector3 Step = new(0.01f);

    /// <summary>Smallest scale of the pulse (按钮缩放值).</summary>
    public float scaleStartValue = 1.0f;
    public float scaleEndValue = 1.4f;
    /// <summary>Seconds of game time between scale steps (缩放间隔时间).</summary>
    public float scaleCD = 0.015f;
    public Animator? animator;
    public bool isAdd = true;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        if (animator != null) animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = AnimationController.Load(World.Resources, ControllerPath, World.Log);
        if (controller is null) World.Log.Error("Resources 未找到指定 AnimatorController ");
        else if (animator != null) animator.Play(controller);
        if (animator != null) animator.Enabled = false;

        if (!(scaleStartValue < scaleEndValue))
        {
            World.Log.Error("缩放参数错误，请重新设置");
            scaleStartValue = 1.0f;
            scaleEndValue = 1.4f;
        }
        StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        var wait = new WaitForSeconds(scaleCD);
        while (true)
        {
            if (World.Time.TimeScale != 1f)
            {
                if (animator != null) animator.Enabled = true;
                yield break;
            }
            Transform.LocalScale += isAdd ? Step : -Step;
            // One wait object per routine, remade only when the interval is changed while it runs.
            if (wait.Seconds != scaleCD) wait = new WaitForSeconds(scaleCD);
            yield return wait;
        }
    }

    protected override void OnFixedUpdate()
    {
        var x = Transform.LocalScale.X;
        if (x >= scaleEndValue && isAdd) isAdd = false;
        else if (x <= scaleStartValue && !isAdd) isAdd = true;
    }
}
