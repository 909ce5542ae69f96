/*
 * Checks that adverts take their ids from the settings file and that the SDK is left alone when
 * those ids can't be used. The settings are written first, then an Admob component is added and
 * stepped, and the log shows whether initialisation took place.
 */
using System.Text;
using Skyburst.Engine.Logging;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.Publisher;

public sealed class AdvertTests : IDisposable
{
    private readonly ShellScene _s = new(withContent: true);

    public void Dispose() => _s.Dispose();

    private void Settings(string json) => _s.WriteContent(AdvertisingSettings.ResourcePath, Encoding.UTF8.GetBytes(json));

    [Fact]
    public void AdvertsStartAndPrepareWithTheIdsOfTheSettingsFile()
    {
        Settings("""{ "ApplicationId": "app-1", "InterstitialUnitId": "unit-a", "MenuInterstitialUnitId": "unit-m" }""");
        var admob = _s.World.CreateObject("Admob").AddComponent<Admob>();
        _s.Step();
        Assert.Contains("advertising: initialise app-1", _s.S.Log.Messages);
        // The first frame only initialises; an interstitial exists once it has been requested.
        Assert.Null(admob.Interstitial);

        admob.RequestInterstitial();
        var first = admob.Interstitial;
        admob.RequestInterstitial();
        Assert.Equal("unit-a", admob.Interstitial?.AdUnitId);
        // A repeated request builds a new interstitial in place of the old one.
        Assert.NotSame(first, admob.Interstitial);

        var ui = _s.World.CreateObject("UI").AddComponent<UIController>();
        ui.RequestInterstitialAds();
        Assert.Equal("unit-m", ui.interstitial?.AdUnitId);
        // The menu's request uses its own unit id but must not initialise the SDK a second time.
        Assert.Equal(1, _s.S.Log.Count("advertising: initialise app-1"));
    }

    /// <summary>
    /// The cases are no file, an empty id, broken JSON and an id of the wrong type. In the last one
    /// the valid unit id does not help, and no interstitial is made.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "ApplicationId": "" }""")]
    [InlineData("{ not json")]
    [InlineData("""{ "ApplicationId": 5, "InterstitialUnitId": "unit-a" }""")]
    public void MissingIdsSkipTheSdkWithAWarning(string? json)
    {
        if (json is not null) Settings(json);
        var admob = _s.World.CreateObject("Admob").AddComponent<Admob>();
        _s.Step();
        admob.RequestInterstitial();
        Assert.Null(admob.Interstitial);
        Assert.DoesNotContain(_s.S.Log.Messages, m => m.StartsWith("advertising: initialise", StringComparison.Ordinal));
        Assert.Equal(2, _s.S.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("advertising: no ", StringComparison.Ordinal)));
    }
}
