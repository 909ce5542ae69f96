using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Show;

/// <summary>One saved show in the list: its name and when it was saved (or why it cannot be loaded), with Load, Rename and Delete.</summary>
internal sealed class SavedShowRow : Component
{
    public Text? NameText;
    public Text? DetailText;
    public Button? LoadButton;

    public SavedShowEntry? Entry { get; private set; }
    internal SavedShowsPanel? Panel { get; set; }

    internal void Bind(SavedShowEntry entry)
    {
        Entry = entry;
        if (NameText != null) NameText.text = entry.Name;
        if (DetailText != null)
            DetailText.text = entry.Problem ?? entry.SavedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (LoadButton != null) LoadButton.Interactable = entry.Problem is null;
    }

    public void Load()
    {
        if (Panel != null && Entry != null) Panel.Load(Entry);
    }

    public void Rename()
    {
        if (Panel != null && Entry != null) Panel.Rename(Entry);
    }

    public void Delete()
    {
        if (Panel != null && Entry != null) Panel.Delete(Entry);
    }
}
