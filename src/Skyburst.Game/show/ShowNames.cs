using System.Text;

namespace Skyburst.Game.Show;

/// <summary>Show names as the player sees them, and the file names they are saved under.</summary>
internal static class ShowNames
{
    /// <summary>The name without control characters, trimmed and cut to <see cref="ShowPlan.MaxNameLength"/> characters.</summary>
    public static string Clean(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var ch in name)
            if (!char.IsControl(ch) && !char.IsSurrogate(ch)) sb.Append(ch);
        var s = sb.ToString().Trim();
        return s.Length > ShowPlan.MaxNameLength ? s[..ShowPlan.MaxNameLength].TrimEnd() : s;
    }

    /// <summary>
    /// A file name for the show: letters and digits of any script are kept, everything else becomes "_", so a name can
    /// never reach outside the shows folder ("../x" is "___x"). Empty names become "show".
    /// </summary>
    public static string FileStem(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in Clean(name))
            sb.Append(char.IsLetterOrDigit(ch) || ch is '-' or ' ' ? ch : '_');
        var s = sb.ToString().Trim();
        return s.Length == 0 ? "show" : s;
    }
}
