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
    public static AdvertisingSettings Load(ResourceStore resources, Log log)
    {
        if (!resources.Exists(ResourcePath)) return new AdvertisingSettings();
        try
        {
            return JsonSerializer.Deserialize(resources.LoadText(ResourcePath) ?? "", AdvertisingSettingsJson.Default.AdvertisingSettings) ?? new AdvertisingSettings();
        }
        catch (JsonException e)
        {
            log.Error($"{ResourcePath}: {e.Message}");
            return new AdvertisingSettings();
        }
    }
}
