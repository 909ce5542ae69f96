using System.Collections;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Routines;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.UI;

/// <summary>
/// The loading overlay: lives across scene loads, and on request or when the active scene changes to one other than
/// "Main" shows a random picture and a progress bar that climbs to 0.96 in 25 steps of 0.03 s, then hides after half
/// a second.
/// </summary>
public sealed class LoadingShow : Component
{
    public const string MainScene = "Main";

    public SceneObject? objectToActivate;
    public Slider? progressBar;
    public Image? imageToReplace;
    public Sprite[]? randomSprites;
    public string nowLevel = " ";

    public static LoadingShow? Instance { get => GameSlots.Current.LoadingShow; internal set => GameSlots.Current.LoadingShow = value; }

    private static readonly WaitForSeconds StepWait = new(0.03f);
    private static readonly WaitForSeconds HoldWait = new(0.5f);

    protected override void OnCreate()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(Owner);
            return;
        }
        Instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart() => nowLevel = World.Scenes.ActiveSceneName;

    protected override void OnUpdate()
    {
        var name = World.Scenes.ActiveSceneName;
        if (name == nowLevel || name == MainScene) return;
        ActivateAndHideWithProgress();
        nowLevel = name;
        World.Log.Info("Scene entered: " + name);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows the overlay and runs a new progress display; one already running goes on beside it.</summary>
    public void ActivateAndHideWithProgress()
    {
        World.Log.Info("loading");
        StartRoutine(Progress());
    }

    private IEnumerator Progress()
    {
        if (objectToActivate != null) objectToActivate.SetActive(true);
        if (imageToReplace != null && randomSprites is { Length: > 0 })
            imageToReplace.Sprite = randomSprites[World.Random.Index(randomSprites.Length)];
        // Float sum as shown: 25 steps of 0.04 pass 1, so the bar's last value is 0.96.
        for (float p = 0f; p <= 1f; p += 0.04f)
        {
            if (progressBar != null) progressBar.Value = p;
            yield return StepWait;
        }
        yield return HoldWait;
        if (objectToActivate != null) objectToActivate.SetActive(false);
        if (progressBar != null) progressBar.Value = 0f;
    }
}
