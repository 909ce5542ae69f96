/*
 * Finds, loads and creates the settings file. Load returns usable settings in each case it
 * handles: a missing file is created from defaults, and an unreadable or out-of-range one is
 * logged and replaced by defaults in memory only.
 */
using System.Text.Json;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Resources;

namespace Skyburst.Settings;

/// <summary>Reads the settings file, writing one with defaults on first run; an unreadable file is reported and left for the user to fix.</summary>
internal static class SettingsFile
{
    /// <summary>settings.json in the user's config folder (XDG config home), folder "Skyburst".</summary>
    public static string DefaultPath()
    {
        var home = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is ignored like an unset one, so the location does not depend
        // on the working directory.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(home, "Skyburst", "settings.json");
    }

    public static AppSettings Load(string path, Log log)
    {
        if (LocalFile.KindOf(path) == FileKind.Missing)
        {
            var defaults = new AppSettings();
            try
            {
                // The full path is taken first so that a bare file name still yields a folder to
                // create.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllText(path, Serialize(defaults));
                log.Info($"Settings created with defaults: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings could not be written to {path}: {e.Message}");
            }
            // A failed write is only a warning, as the defaults work without a file.
            return defaults;
        }
        try
        {
            var s = SettingsReader.Read(LocalFile.ReadAllText(path, Limits.SettingsFileBytes));
            // One bad value drops the whole file: a height of 20 also discards a valid width.
            var problem = s.Problem();
            if (problem is null) return s;
            log.Error($"Settings file {path}: {problem}; using defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Settings file {path} is unreadable ({e.Message}); using defaults.");
        }
        return new AppSettings();
    }

    public static string Serialize(AppSettings settings) => JsonSerializer.Serialize(settings, SettingsJson.Default.AppSettings);
}
