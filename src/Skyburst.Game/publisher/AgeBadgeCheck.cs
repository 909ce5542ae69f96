using Skyburst.Engine.Content;

namespace Skyburst.Game.Publisher;

/// <summary>The content check's rule for the age badges: a picture under "My/Textrues/" for every age a host answers.</summary>
public static class AgeBadgeCheck
{
    /// <summary>The ages a host answers: the steps of the age rating.</summary>
    public static readonly IReadOnlyList<int> Ages = [8, 12, 16, 18];

    public static IEnumerable<string> Problems(LoadedContent content)
    {
        foreach (var age in Ages)
        {
            var path = ButtonMgr.AgeBadgePath + age.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!content.Resources.Exists(path + ".png")) yield return $"{path}.png: the age badge picture for age {age} is missing";
        }
    }
}
