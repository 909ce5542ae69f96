using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Localisation;

/// <summary>
/// The Chinese/English string table and the current language. One manager per world, made on first use and kept in
/// the world's class-wide slots: it reads the table "My/lang" once, picks the language from the "lang" preference
/// (seeded from the host channel when missing), and keeps both until the end of the run.
/// </summary>
public sealed class LocalizationManager
{
    public const string chinese = "zh";
    public const string english = "en";
    public const string LangKey = "lang";
    public const string TablePath = "My/lang";

    /// <summary>The current world's manager (kept in its class-wide slots); tests clear it to make the next look-up read the table again.</summary>
    internal static LocalizationManager? _instance
    {
        get => GameSlots.Current.Localization;
        set => GameSlots.Current.Localization = value;
    }

    public string language = chinese;
    private readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);
    private readonly World _owner;

    private LocalizationManager(World owner) => _owner = owner;

    /// <summary>
    /// The manager of the world whose code runs on this thread, made and registered on its first use; null outside
    /// any world, or while the table cannot be loaded.
    /// </summary>
    public static LocalizationManager? GetInstance => World.Current is { } world ? Of(world) : null;

    /// <summary>The manager of <paramref name="world"/>, made and registered on the first use; null (with one error line) while the table is malformed or missing.</summary>
    public static LocalizationManager? Of(World world)
    {
        var slots = GameSlots.Of(world);
        if (slots.Localization is { } known) return known;
        var made = Load(world);
        if (made is null) return null;
        slots.Localization = made;
        var prefs = world.Preferences;
        if (!prefs.HasKey(LangKey))
        {
            var host = slots.Constant;
            var channel = host != null ? host.getChannel() : null;
            prefs.SetString(LangKey, channel == "overseas" ? english : chinese);
        }
        made.setLang(prefs.GetString(LangKey));
        return made;
    }

    /// <summary>Sets the current language and stores it under "lang"; texts and images follow on the next frame.</summary>
    public void setLang(string lan)
    {
        language = lan;
        _owner.Preferences.SetString(LangKey, lan);
    }

    /// <summary>The text of <paramref name="key"/> in the current language ("zh" reads the Chinese column, any other code the English one), or null when that column lacks it.</summary>
    public string? GetValue(string key) =>
        (language == chinese ? dic1 : dic2).TryGetValue(key, out var v) ? v : null;

    private static LocalizationManager? Load(World world)
    {
        var text = world.Resources.LoadText(TablePath);
        if (text is null)
        {
            world.Log.Error($"String table \"{TablePath}\" could not be read; localised texts stay as they are.");
            return null;
        }
        var m = new LocalizationManager(world);
        if (StringTable.Read(text, m.dic1, m.dic2) is { } fault)
        {
            world.Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"String table \"{TablePath}\" line {fault.Line}: {fault.Reason}; the table is not loaded."));
            return null;
        }
        return m;
    }
}
