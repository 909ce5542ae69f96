using Skyburst.Engine.Logging;

namespace Skyburst.Game.Platform;

/// <summary>The desktop has no advertising SDK: every call is only written to the log.</summary>
internal sealed class NullAdvertisingSdk : IAdvertisingSdk
{
    private readonly Log _log;

    public NullAdvertisingSdk(Log log) => _log = log;

    public void Initialize(string applicationId) => _log.Info("advertising: initialise " + applicationId);

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        _log.Info("advertising: interstitial " + adUnitId);
        return new PreparedInterstitial(adUnitId);
    }

    private sealed record PreparedInterstitial(string AdUnitId) : IInterstitialAd;
}
