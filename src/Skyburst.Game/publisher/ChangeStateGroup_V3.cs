using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Publisher;

/// <summary>
/// Sends the scene's configured state-change codes: when a named scene has loaded, and each time a named object
/// becomes active (held back while <see cref="Canvas"/> is active). One group lives for the whole run.
/// </summary>
internal sealed class ChangeStateGroup_V3 : Component
{
    public static ChangeStateGroup_V3? Instance { get => GameSlots.Current.ChangeStateGroup; internal set => GameSlots.Current.ChangeStateGroup = value; }

    public SceneObject? Canvas;
    public List<ChangeSelect> changeState = new();
    private readonly Dictionary<string, FindGame> FindPanels = new(StringComparer.Ordinal);
    // The find pass never changes the map it walks: changes wait here until the walk is over.
    private readonly List<KeyValuePair<string, FindGame>> dicFindPanel = new();
    private Action<string>? _sceneLoaded;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(Owner);
            return;
        }
        Instance = this;
        Owner.KeepAcrossLoads();
        _sceneLoaded = ChangeState_IsTarget_Scene;
    }

    protected override void OnUpdate()
    {
        if (Instance != this) return; // a second group waiting for its removal
        for (int i = 0; i < changeState.Count; i++) Judge_ChangeState(changeState[i]);
        ChangeState_IsTarget_Find();
    }

    public void ChangeState(int changeIndex) => Constant.Live?.changeState(changeIndex);

    /// <summary>Sends the code of every entry named <paramref name="changeName"/>, whatever its kind, unless the canvas is up.</summary>
    public void ChangeState_Start(string changeName)
    {
        for (int i = 0; i < changeState.Count; i++)
        {
            var entry = changeState[i];
            if (entry.name == changeName && !CanvasActive) ChangeState(entry.changeValue);
        }
    }

    public void Judge_ChangeState(ChangeSelect select)
    {
        switch (select.selectState)
        {
            case SelectState.openScene: AddSceneListener(select); break;
            case SelectState.openFind: IsTarget_FindOnec(select); break;
            case SelectState.openTag: World.Log.Info("未开发"); break;
        }
    }

    /// <summary>Each scene entry subscribes once; every subscription runs the whole scene check.</summary>
    public void AddSceneListener(ChangeSelect changeSelect)
    {
        if (changeSelect.isAdd) return;
        World.Scenes.SceneLoaded += _sceneLoaded;
        changeSelect.isAdd = true;
    }

    public void ChangeState_IsTarget_Scene(string sceneName)
    {
        for (int i = 0; i < changeState.Count; i++)
        {
            var entry = changeState[i];
            if (entry.selectState == SelectState.openScene && entry.name == sceneName) ChangeState(entry.changeValue);
        }
    }

    /// <summary>Starts tracking the entry's object the first time it is seen active.</summary>
    public void IsTarget_FindOnec(ChangeSelect changeSelect)
    {
        if (changeSelect.find_Once || string.IsNullOrEmpty(changeSelect.name)) return;
        var found = World.Find(changeSelect.name);
        if (found == null) return;
        if (!FindPanels.ContainsKey(changeSelect.name))
        {
            var tracked = new FindGame(found, false);
            FindPanels[changeSelect.name] = tracked;
            dicFindPanel.Add(new(changeSelect.name, tracked));
            if (changeSelect.EnterChange) ChangeState(changeSelect.changeValue);
            World.Log.Info(changeSelect.name + "-------加入字典");
        }
        changeSelect.find_Once = true;
    }

    /// <summary>Sends a tracked object's codes once per period of activity; it must go inactive before they can send again.</summary>
    public void ChangeState_IsTarget_Find()
    {
        if (FindPanels.Count == 0) return;
        foreach (var (name, tracked) in FindPanels)
        {
            var obj = tracked.gameObject;
            if (obj == null) continue;
            if (!tracked.IsDoOnec && obj.ActiveInHierarchy)
            {
                ChangeState_Start(name);
                dicFindPanel.Add(new(name, tracked with { IsDoOnec = true }));
            }
            if (!obj.ActiveInHierarchy) dicFindPanel.Add(new(name, tracked with { IsDoOnec = false }));
        }
        foreach (var (name, tracked) in dicFindPanel) FindPanels[name] = tracked;
        dicFindPanel.Clear();
    }

    private bool CanvasActive => Canvas != null && Canvas.ActiveInHierarchy;
}
