/*
 * Tries the XDG_PICTURES_DIR environment variable, then the same key in user-dirs.dirs, then falls
 * back to the current directory; a candidate that fails IsUsable passes the search on.
 */
namespace Skyburst.Backend.Window;

/// <summary>Where F12 screenshots go: the user's pictures folder (XDG), else the working folder.</summary>
internal static class ScreenshotFolder
{
    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (IsUsable(fromEnv)) return fromEnv!;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        if (File.Exists(dirs))
        {
            foreach (var line in File.ReadLines(dirs))
            {
                var l = line.Trim();
                if (!l.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                // With home /home/u, the line XDG_PICTURES_DIR="$HOME/Pictures" gives
                // /home/u/Pictures; left in place, the opening quote would make the path count as
                // relative and be rejected.
                var value = l["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                if (IsUsable(value)) return value;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>A file name with the date and time, e.g. Skyburst-20261223-101500-123.png.</summary>
    public static string NewFileName(DateTime now) => $"Skyburst-{now:yyyyMMdd-HHmmss-fff}.png";

    /// <summary>
    /// The folder must already exist, since nothing here creates it; relative paths are refused
    /// because they would depend on the working folder.
    /// </summary>
    private static bool IsUsable(string? dir) => !string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir) && Directory.Exists(dir);
}
