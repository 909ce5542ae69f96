/*
 * Checks how the Health component runs the start notice: it shows the notice for three seconds, or
 * ends it at once for certain host settings, then hides the start object, calls for loading and
 * sends state code 1. Host settings and preferences are set before Notice adds the component,
 * because its first frame already acts on them.
 */
using Skyburst.Engine.Scene;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Tests.Publisher;

public sealed class StartNoticeTests : IDisposable
{
    private readonly ShellScene _s = new();
    private readonly SceneObject _notice;
    private readonly SceneObject _start;
    private int _loadings;

    public StartNoticeTests()
    {
        _notice = _s.World.CreateObject("Health");
        _notice.SetActive(false);
        _start = _s.World.CreateObject("Start");
    }

    public void Dispose() => _s.Dispose();

    private void Notice(bool withLoading = true)
    {
        // Without this service the start must still go through, which the "hwedu" row checks.
        if (withLoading) _s.World.Services.Set(new ShellLinks { ShowLoading = () => _loadings++ });
        var h = _s.World.CreateObject("HealthCtrl").AddComponent<Health>();
        h.health = _notice;
        h.game = _start;
    }

    [Fact]
    public void NoticeShowsForThreeSecondsThenStartsLoadingAndSendsStateOne()
    {
        _s.World.Preferences.SetString("lang", "en");
        Notice();
        _s.Step(1, 0.1);
        Assert.True(_notice.ActiveSelf);
        Assert.Equal("zh", _s.World.Preferences.GetString("lang"));
        _s.Step(29, 0.1); // the notice started 0.1 s in: 3 s later is the 31st frame
        Assert.True(_start.ActiveSelf);
        Assert.Empty(_s.Codes);
        _s.Step(1, 0.1);
        Assert.False(_start.ActiveSelf);
        Assert.Equal(1, _loadings);
        Assert.Equal(new[] { 1 }, _s.Codes);
        // Four more seconds show that the code is sent once and not on every later frame.
        _s.Step(40, 0.1);
        Assert.Equal(new[] { 1 }, _s.Codes);
    }

    [Theory]
    [InlineData("none", true, "zh", true)]
    [InlineData("overseas", false, "en", true)]
    [InlineData("hwedu", false, "zh", false)]
    public void SkippingChannelsEndTheNoticeAtOnce(string channel, bool testMode, string lang, bool withLoading)
    {
        _s.Host.isTest = testMode;
        _s.Host.sChannel = testMode ? "xiaomi" : channel;
        // The constructor leaves the notice hidden, so it is switched on here to prove that the
        // component hides it.
        _notice.SetActive(true);
        Notice(withLoading);
        _s.Step();
        Assert.False(_notice.ActiveSelf);
        Assert.False(_start.ActiveSelf);
        Assert.Equal(withLoading ? 1 : 0, _loadings);
        Assert.Equal(new[] { 1 }, _s.Codes);
        Assert.Equal(lang, _s.World.Preferences.GetString("lang"));
    }
}
