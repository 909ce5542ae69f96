using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>The world's advertising SDK and the ids it is used with; an id missing from the settings skips the call.</summary>
internal sealed class Advertising
{
    private readonly Log _log;

    public Advertising(IAdvertisingSdk sdk, AdvertisingSettings settings, Log log)
    {
        Sdk = sdk;
        Settings = settings;
        _log = log;
    }

    public IAdvertisingSdk Sdk { get; }
    public AdvertisingSettings Settings { get; }

    /// <summary>The world's advertising, or the logging stand-in with the content's settings when none was installed.</summary>
    public static Advertising Of(World world) =>
        world.Services.GetOrAdd(world, static w => new Advertising(new NullAdvertisingSdk(w.Log), AdvertisingSettings.Load(w.Resources, w.Log), w.Log));

    /// <summary>Starts the SDK with the configured application id.</summary>
    public void Initialize()
    {
        if (Configured(Settings.ApplicationId, "application id")) Sdk.Initialize(Settings.ApplicationId);
    }

    /// <summary>A new interstitial advert object for the ad unit, or null when the unit is not configured.</summary>
    public IInterstitialAd? CreateInterstitial(string adUnitId) =>
        Configured(adUnitId, "interstitial ad unit id") ? Sdk.CreateInterstitial(adUnitId) : null;

    private bool Configured(string id, string what)
    {
        if (!string.IsNullOrWhiteSpace(id)) return true;
        _log.Warning($"advertising: no {what} in {AdvertisingSettings.ResourcePath}");
        return false;
    }
}
