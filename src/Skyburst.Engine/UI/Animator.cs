using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>Plays an animation controller on its object's local scale every frame while enabled.</summary>
public sealed class Animator : Component
{
    public AnimationController? Controller;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;
    public float Speed = 1f;

    /// <summary>Seconds of animation played since the controller was assigned.</summary>
    public float PlaybackTime { get; private set; }

    public void Play(AnimationController controller)
    {
        Controller = controller;
        PlaybackTime = 0;
    }

    protected internal override void OnUpdate()
    {
        if (Controller == null) return;
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        PlaybackTime += dt * Speed;
        Transform.LocalScale = Controller!.SampleScale(PlaybackTime);
    }
}
