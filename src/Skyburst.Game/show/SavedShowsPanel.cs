using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Show;

/// <summary>
/// The saved shows: a name field with Save, and the list of shows in the data folder, each with Load, Rename (to the
/// name in the field) and Delete (pressed twice). Messages go to the firing board's status line.
/// </summary>
internal sealed class SavedShowsPanel : Component
{
    public const string NamePrefixKey = "show_default_name";

    public SceneObject? Panel;
    public FiringBoard? Board;
    public InputField? NameField;
    public SavedShowRow? RowTemplate;
    public RectTransform? Rows;
    public ScrollArea? List;

    private readonly List<SavedShowRow> _rows = new();
    private string? _deleteArmed;
    private ShowLibrary? _library;

    /// <summary>Where the shows are kept; the user's data folder unless set (tests).</summary>
    public ShowLibrary Library
    {
        get => _library ??= new ShowLibrary(ShowLibrary.DefaultFolder());
        set => _library = value;
    }

    public bool IsOpen => Panel != null && Panel.ActiveSelf;
    public IReadOnlyList<SavedShowRow> RowList => _rows;

    public void Open()
    {
        if (Panel == null) return;
        // The name first: the field shows its value as the panel appears.
        if (NameField != null && NameField.Value.Length == 0) NameField.Value = SuggestedName();
        Panel.SetActive(true);
        _deleteArmed = null;
        Refresh();
    }

    public void Close()
    {
        NameField?.Unfocus();
        Panel?.SetActive(false);
    }

    private string SuggestedName()
    {
        var show = ShowController.Instance;
        if (show != null && show.ShowName.Length > 0) return show.ShowName;
        return Library.NextFreeName(ShowText.Get(World, NamePrefixKey));
    }

    /// <summary>Saves the field under the name in the name field.</summary>
    public void Save()
    {
        var show = ShowController.Instance;
        if (show == null) return;
        string name = ShowNames.Clean(NameField?.Value ?? "");
        if (name.Length == 0) name = SuggestedName();
        if (show.Entries.Count == 0)
        {
            Say(ShowText.Get(World, "show_save_empty"));
            return;
        }
        try
        {
            var path = Library.Save(show.Capture(name));
            show.ShowName = name;
            if (NameField != null) NameField.Value = name;
            World.Log.Info($"show: saved \"{name}\" to {path}");
            Say(ShowText.Get(World, "show_saved", name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"show: \"{name}\" could not be saved: {e.Message}");
            Say(ShowText.Get(World, "show_save_failed", e.Message));
        }
        Refresh();
    }

    internal void Load(SavedShowEntry entry)
    {
        var show = ShowController.Instance;
        if (show == null) return;
        var refusal = show.LoadFile(entry.Path);
        if (refusal is null)
        {
            if (NameField != null) NameField.Value = show.ShowName;
            Say(ShowText.Get(World, "show_loaded", show.ShowName));
            Close();
        }
        else Say(ShowText.Get(World, "show_load_refused", refusal));
    }

    internal void Rename(SavedShowEntry entry)
    {
        string name = ShowNames.Clean(NameField?.Value ?? "");
        try
        {
            Library.Rename(entry.Path, name);
            var show = ShowController.Instance;
            if (show != null && show.ShowName == entry.Name) show.ShowName = name;
            Say(ShowText.Get(World, "show_renamed", entry.Name, name));
        }
        catch (ShowFileException e) { Say(ShowText.Get(World, "show_rename_refused", e.Message)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(ShowText.Get(World, "show_rename_refused", e.Message)); }
        Refresh();
    }

    /// <summary>The first press asks; a second press on the same show deletes it.</summary>
    internal void Delete(SavedShowEntry entry)
    {
        if (_deleteArmed != entry.Path)
        {
            _deleteArmed = entry.Path;
            Say(ShowText.Get(World, "show_delete_ask", entry.Name));
            return;
        }
        _deleteArmed = null;
        try
        {
            Library.Delete(entry.Path);
            Say(ShowText.Get(World, "show_deleted", entry.Name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say(e.Message); }
        Refresh();
    }

    /// <summary>Lists the saved shows again.</summary>
    public void Refresh()
    {
        if (RowTemplate == null || Rows == null) return;
        var entries = Library.List();
        CopyPool.Resize(World, _rows, entries.Count, RowTemplate, Rows.Transform, row => row.Panel = this);
        for (int i = 0; i < entries.Count; i++) _rows[i].Bind(entries[i]);
    }

    private void Say(string message) => Board?.Say(message);
}
