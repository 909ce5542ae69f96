using System.Text.Json;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;

namespace Skyburst.Game.Platform;

/// <summary>
/// The build's advertising ids. They are configuration, read from the content file "settings/advertising.json"
/// ({"ApplicationId": …, "InterstitialUnitId": …, "MenuInterstitialUnitId": …}), never written into the code.
/// </summary>
internal sealed class AdvertisingSettings
{
    public const string ResourcePath = "settings/advertising.json";

    /// <summary>The application id the SDK starts with.</summary>
    public string ApplicationId = "";
    /// <summary>The ad unit the advert component prepares.</summary>
    public string InterstitialUnitId = "";
    /// <summary>The ad unit the game UI prepares (a different one).</summary>
    public string MenuInterstitialUnitId = "";

    /// <summary>The settings of the content file; empty ids (with a log line when the file is unreadable) otherwise.</summary>
    /// <summary>
    /// The file's ids, read by hand: it is read in the first frame, where the serializer's first use cost about 10 ms,
    /// most of it compiling. Unknown names are passed over; null gives empty ids; an id that is not a text is refused.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, not an object, or holds an id that is not a text.</exception>
    internal static AdvertisingSettings Read(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var s = new AdvertisingSettings();
        if (doc.RootElement.ValueKind == JsonValueKind.Null) return s;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string? Text() => p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException($"{p.Name} must be a text"),
            };
            switch (p.Name)
            {
                case nameof(ApplicationId): s.ApplicationId = Text()!; break;
                case nameof(InterstitialUnitId): s.InterstitialUnitId = Text()!; break;
                case nameof(MenuInterstitialUnitId): s.MenuInterstitialUnitId = Text()!; break;
            }
        }
        return s;
    }

    public static AdvertisingSettings Load(ResourceStore resources, Log log)
    {
        if (!resources.Exists(ResourcePath)) return new AdvertisingSettings();
        try { return Read(resources.LoadText(ResourcePath) ?? ""); }
        catch (JsonException e)
        {
            log.Error($"{ResourcePath}: {e.Message}");
            return new AdvertisingSettings();
        }
    }
}
