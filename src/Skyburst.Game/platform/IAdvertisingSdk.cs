namespace Skyburst.Game.Platform;

/// <summary>The advertising SDK, as far as the game uses it: start it, and prepare interstitial adverts.</summary>
internal interface IAdvertisingSdk
{
    void Initialize(string applicationId);

    /// <summary>Creates the interstitial advert object for an ad unit; nothing is requested, loaded or shown.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}
