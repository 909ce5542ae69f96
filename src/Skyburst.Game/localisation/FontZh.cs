using System.Collections;
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Core;

namespace Skyburst.Game.Localisation;

/// <summary>
/// Puts <see cref="Alibb"/> on every active text widget of the loaded scenes, once a frame for the whole run, so
/// widgets made later get the font within a frame. The first one lives across scene loads; later ones remove themselves.
/// </summary>
public sealed class FontZh : Component
{
    [SceneSetting] private Text[] text = Array.Empty<Text>();
    public Font? Alibb;

    internal static FontZh? _instance { get => GameSlots.Current.FontZh; set => GameSlots.Current.FontZh = value; }
    public static FontZh? Instance => _instance;

    private readonly List<Text> _found = new();
    private readonly Stack<Transform> _walk = new();

    protected override void OnCreate()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            Destroy(Owner);
            return;
        }
        _instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        Owner.KeepAcrossLoads();
        World.Preferences.SetString(LocalizationManager.LangKey, LocalizationManager.chinese);
        StartRoutine(FontPasses());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private IEnumerator FontPasses()
    {
        while (true)
        {
            Collect();
            for (int i = 0; i < text.Length; i++) text[i].Font = Alibb;
            yield return null;
        }
    }

    /// <summary>Fills <see cref="text"/> with every text widget on an active object; the array is replaced only when the count changes.</summary>
    private void Collect()
    {
        _found.Clear();
        var roots = World.Roots;
        for (int r = roots.Count - 1; r >= 0; r--) _walk.Push(roots[r].Transform);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            var o = t.Owner;
            if (t.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Text w && !w.IsDestroyed) _found.Add(w);
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--) _walk.Push(children[i]);
        }
        if (text.Length != _found.Count) text = new Text[_found.Count];
        _found.CopyTo(text);
    }
}
