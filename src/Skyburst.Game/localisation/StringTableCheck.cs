using System.Globalization;
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.UI;

namespace Skyburst.Game.Localisation;

/// <summary>
/// The content check's rules for the string table: "My/lang" is well formed with a text in both columns of every
/// line, every key a localised text (or the loading text) of the content names is in it, and no text widget carries
/// words of its own.
/// </summary>
public static class StringTableCheck
{
    public static IEnumerable<string> Problems(LoadedContent content)
    {
        var file = LocalizationManager.TablePath + ".txt";
        var text = content.Resources.LoadText(LocalizationManager.TablePath);
        var chinese = new Dictionary<string, string>(StringComparer.Ordinal);
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        if (text is null)
        {
            yield return $"{file}: the string table is missing";
            yield break;
        }
        if (StringTable.Read(text, chinese, english) is { } fault)
            yield return string.Create(CultureInfo.InvariantCulture, $"{file}: line {fault.Line}: {fault.Reason}");
        int line = 0;
        foreach (var (key, zh) in chinese)
        {
            line++;
            if (zh.Length == 0) yield return string.Create(CultureInfo.InvariantCulture, $"{file}: line {line}: \"{key}\" has no Chinese text");
            if (english[key].Length == 0) yield return string.Create(CultureInfo.InvariantCulture, $"{file}: line {line}: \"{key}\" has no English text");
        }
        foreach (var loaded in content.Files)
            foreach (var root in loaded.Roots)
            {
                foreach (var (o, field, key) in KeysUnder(root))
                    if (!chinese.ContainsKey(key))
                        yield return $"{loaded.Path}: {PathOf(o)}: {field}: \"{key}\" is not a key of the string table {LocalizationManager.TablePath}";
                foreach (var widget in root.GetComponentsInChildren<Text>(includeInactive: true))
                    if (WrittenInOneLanguage(widget))
                        yield return $"{loaded.Path}: {PathOf(widget.Owner)}: Text.text: \"{widget.text}\" is written in the file; give the text a LocalizationText key instead";
            }
    }

    /// <summary>Words in the file itself, beside a key or without one; numbers and signs read the same in both languages.</summary>
    private static bool WrittenInOneLanguage(Text widget) =>
        widget.text.Any(char.IsLetter) && (widget.GetComponent<LocalizationText>() != null || widget.GetComponent<LoadingAnimation>() == null);

    private static IEnumerable<(SceneObject Owner, string Field, string Key)> KeysUnder(SceneObject root)
    {
        foreach (var t in root.GetComponentsInChildren<LocalizationText>(includeInactive: true))
            yield return (t.Owner, "LocalizationText.key", t.key);
        foreach (var a in root.GetComponentsInChildren<LoadingAnimation>(includeInactive: true))
            if (a.key.Length > 0) yield return (a.Owner, "LoadingAnimation.key", a.key);
    }

    /// <summary>The object's path of names from its root, as the content check names objects.</summary>
    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.Owner.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
