using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;
using Skyburst.Game.Effects;
using Skyburst.Game.Localisation;
using Skyburst.Game.Publisher;
using Skyburst.Game.Show;
using Skyburst.Game.UI;

namespace Skyburst.Game.Core;

/// <summary>
/// Every class-wide slot and event of the game, held by one world. The classes keep their static members
/// (<c>PyrotechnicsController.Instance</c>, <c>PyroSpawner.OnSpawnNewPyroObject += ...</c>) as doors to these fields
/// of <see cref="World.Current"/>, so a new world starts with no manager, no subscriber and the menu state, and a
/// disposed world takes its own with it. A new class-wide member of the game gets its field here.
/// </summary>
internal sealed class GameSlots
{
    // ---- the one registered instance of each manager ----
    public MainController? MainController;
    public PyrotechnicsController? PyrotechnicsController;
    public PyroSpawner? PyroSpawner;
    public CamController? CamController;
    public TouchHandler? TouchHandler;
    public CamTouchHandler? CamTouchHandler;
    public UIController? UIController;
    public LoadingShow? LoadingShow;
    public RewardController? RewardController;
    public ChangeStateGroup_V3? ChangeStateGroup;
    public Constant? Constant;
    public FontZh? FontZh;
    public LocalizationManager? Localization;
    public ShowController? ShowController;

    // ---- run-wide values ----
    /// <summary>The game state; scene reloads keep it.</summary>
    public GameState State = GameState.InMenu;

    /// <summary>The screen size the touch handler captured at its creation.</summary>
    public Vector2 TouchResolution;

    /// <summary>Whether reward panels are enabled, or null without a reward controller (see <see cref="LevelSelectBtn.RewardEnabled"/>).</summary>
    public Func<bool?> RewardEnabled = LevelSelectBtn.DefaultRewardEnabled;
    /// <summary>The frame in which something (photo mode, a text field) used the Esc key, so it does not also leave the level.</summary>
    public int EscapeTakenFrame = -1;

    // ---- events ----
    public Action<PointerHandler>? PointerClick;
    public Action<PointerHandler>? PointerEnter;
    public Action<PointerHandler>? PointerDown;
    public Action<PointerHandler>? PointerUp;
    public Action<PointerHandler>? PointerExit;
    public Action<Touch>? DoubleClick;
    public Action? UpdateCameraMode;
    public Action<Pyrotechnics>? UpdateInstallState;
    public Action<Pyrotechnics>? PyroInstalled;
    public Action<Pyrotechnics>? UpdateLayoutState;
    public Action? UpdateSelectedPyroPref;
    public Action? DestroySpawnedPyro;
    public Action<Pyrotechnics>? SpawnNewPyroObject;
    public Action<EffectBehaviour, string>? EndReported;
    public Action? ShowChanged;

    /// <summary>The slots of the world whose code runs on this thread.</summary>
    public static GameSlots Current => Of(World.Current ?? throw new InvalidOperationException(
        "No world on this thread: the game's class-wide slots belong to a world; create or step one first."));

    /// <summary>The slots of <paramref name="world"/>, made empty on first use.</summary>
    public static GameSlots Of(World world) => world.Services.GetOrAdd(world, static _ => new GameSlots());
}
