namespace Skyburst.Game.Platform;

/// <summary>A prepared full-screen advert of one ad unit.</summary>
internal interface IInterstitialAd
{
    string AdUnitId { get; }
}
