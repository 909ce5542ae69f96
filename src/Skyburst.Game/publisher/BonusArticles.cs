using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.Publisher;

/// <summary>
/// What a watched video or a purchase gives the player: the next video-locked articles of the catalogue, unlocked as
/// their own video button would (the same "lock" preference), their entries uncovered at once, and a tip that names them.
/// </summary>
internal static class BonusArticles
{
    public const string UnlockedKey = "bonus_unlocked";
    public const string UnlockedManyKey = "bonus_unlocked_many";
    public const string NoneLeftKey = "bonus_none_left";

    /// <summary>Unlocks up to <paramref name="count"/> still-locked articles in catalogue order; returns their numbers.</summary>
    public static List<string> Unlock(World world, int count)
    {
        var prefs = world.Preferences;
        var unlocked = new List<string>();
        foreach (var number in ShowVdieo.LockedNumbers)
        {
            if (unlocked.Count >= count) break;
            var key = ShowVdieo.PreferenceKey(number);
            if (prefs.GetInt(key) == 1) continue;
            prefs.SetInt(key, 1);
            unlocked.Add(number);
        }
        foreach (var entry in world.FindComponents<ShowVdieo>(includeInactive: true))
            if (unlocked.Contains(entry.LockNum)) entry.Unlock();
        var table = Core.GameSlots.Of(world).Localization;
        // One or two are named; more are counted, so the tip stays one short line.
        string? tip = unlocked.Count == 0 ? table?.GetValue(NoneLeftKey)
            : unlocked.Count > 2 ? table?.GetValue(UnlockedManyKey)?.Replace("{0}", unlocked.Count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : table?.GetValue(UnlockedKey) is { } format
                ? format.Replace("{0}", string.Join(table.language == LocalizationManager.chinese ? "、" : ", ",
                    unlocked.Select(n => table.GetValue("pyro_" + n) ?? n)), StringComparison.Ordinal)
                : null;
        world.Log.Info("bonus: " + (unlocked.Count == 0 ? "nothing left to unlock" : "unlocked " + string.Join(", ", unlocked)));
        if (tip is not null) Constant.Live?.showTip(tip);
        return unlocked;
    }
}
