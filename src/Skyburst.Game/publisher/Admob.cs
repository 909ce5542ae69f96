using Skyburst.Engine.Scene;
using Skyburst.Game.Platform;

namespace Skyburst.Game.Publisher;

/// <summary>Starts the advertising SDK with the configured application id and prepares interstitial adverts on request.</summary>
internal sealed class Admob : Component
{
    private IInterstitialAd? interstitial;

    internal IInterstitialAd? Interstitial => interstitial;

    protected override void OnStart() => Advertising.Of(World).Initialize();

    /// <summary>Prepares (never loads or shows) an advert of the configured ad unit, replacing the earlier one.</summary>
    public void RequestInterstitial()
    {
        var ads = Advertising.Of(World);
        interstitial = ads.CreateInterstitial(ads.Settings.InterstitialUnitId);
    }
}
