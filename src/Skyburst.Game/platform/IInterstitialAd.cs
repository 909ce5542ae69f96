namespace Skyburst.Game.Platform;

/// <summary>A prepared full-screen advert of one ad unit.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
}
