using Skyburst.Engine.Scene;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.Show;

/// <summary>The firing board's texts from the string table, with "{0}"-style places filled in; the key itself when the table lacks it.</summary>
internal static class ShowText
{
    public static string Get(World world, string key, params object[] args)
    {
        var text = LocalizationManager.Of(world)?.GetValue(key) ?? key;
        return args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
    }
}
