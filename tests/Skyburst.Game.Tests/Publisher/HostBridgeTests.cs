/*
 * Checks the bridge between the game and its Android host in three settings: test mode, off
 * Android, and a simulated host. Constant answers queries and sends commands, while RewardNode
 * receives the host's success messages and starts the callback that belongs to them. The simulated
 * host needs frames to pass before its messages arrive; without a host, requests complete within
 * the call. Tests read the shared scene log to see what was asked and in which order.
 */
using Skyburst.Engine.Input;
using Skyburst.Engine.Platform;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Publisher;

public class HostBridgeTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so scene, log and preferences start fresh.
    /// </summary>
    private readonly GameScene _s = new();

    public enum Column { TestMode, OffAndroid, SimulatedAndroid }

    /// <summary>
    /// The simulated host goes in before the bridge, and settings matter for that column only.
    /// isTest is set after the component is added, so a test never depends on its default.
    /// </summary>
    private Constant Bridge(Column column, SimulatedHostSettings? settings = null)
    {
        if (column == Column.SimulatedAndroid) SimulatedHost.Install(_s.World, settings);
        var c = _s.World.CreateObject("Constant").AddComponent<Constant>();
        c.isTest = column == Column.TestMode;
        return c;
    }

    private RewardNode Receiver() => _s.World.CreateObject("RewardNode").AddComponent<RewardNode>();

    /// <summary>
    /// Test mode answers "none", 18 and false whatever the fields hold; off Android the fields'
    /// defaults are the answers; on simulated Android the host's settings are.
    /// </summary>
    [Theory]
    [InlineData(Column.TestMode, "none", 18, false, false, false)]
    [InlineData(Column.OffAndroid, "xiaomi", 8, true, false, true)]
    [InlineData(Column.SimulatedAndroid, "hw", 12, false, true, false)]
    public void QueriesAnswerByColumn(Column column, string channel, int age, bool reward, bool order, bool adProj)
    {
        var c = Bridge(column, new SimulatedHostSettings { Channel = "hw", Age = 12, Reward = false, Order = true, AdProj = false });
        Assert.Equal(channel, c.getChannel());
        Assert.Equal(age, c.getAge());
        Assert.Equal(reward, c.getReward());
        Assert.Equal(order, c.getOrder());
        Assert.Equal(adProj, c.getAdProj());
        // Test answers are not cached; host answers are.
        Assert.Equal(column == Column.SimulatedAndroid ? "hw" : "xiaomi", c.sChannel);
        Assert.Equal(column == Column.SimulatedAndroid ? 12 : 8, c.nAge);
    }

    [Fact]
    public void QueryLogShowsTheValueCachedBeforeTheHostAnswered()
    {
        var c = Bridge(Column.SimulatedAndroid, new SimulatedHostSettings { Reward = false });
        Assert.False(c.getReward());
        // The log line is written before the host is asked, so it shows the default True although
        // the call returns False.
        Assert.Equal(new[] { "Constant Start", "getReward：True", "host: getReward()" }, _s.Log.Messages);
    }

    [Theory]
    [InlineData(Column.TestMode, new string[0])]
    [InlineData(Column.OffAndroid, new[] { "showTip：hi", "clickYS" })]
    [InlineData(Column.SimulatedAndroid, new[] { "showTip：hi", "host: showTip(hi)", "clickYS", "host: clickYS()" })]
    public void QuietCommandsAreSilentInTestMode(Column column, string[] expected)
    {
        var c = Bridge(column);
        // Drops "Constant Start", which the bridge logs as soon as it is created.
        _s.Log.Clear();
        c.showTip("hi");
        c.clickYS();
        Assert.Equal(expected, _s.Log.Messages);
    }

    [Theory]
    [InlineData(Column.TestMode, true)]
    [InlineData(Column.OffAndroid, false)]
    public void ExitQuitsOnlyInTestMode(Column column, bool quits)
    {
        Bridge(column).exit();
        Assert.Equal(quits, _s.World.Application.QuitRequested);
    }

    [Theory]
    [InlineData(Column.TestMode)]
    [InlineData(Column.OffAndroid)]
    public void VideoWithoutHostCompletesBeforeReturning(Column column)
    {
        var c = Bridge(column);
        bool done = false;
        c.openVideo(() => done = true);
        // No frame is stepped and no receiver exists, so the callback can only have run inside
        // openVideo.
        Assert.True(done);
    }

    [Fact]
    public void SimulatedHostCompletesTheVideoTwoRealSecondsLater()
    {
        var c = Bridge(Column.SimulatedAndroid);
        Receiver();
        _s.Step();
        _s.World.Time.TimeScale = 0f; // real time drives the host, not game time
        int runs = 0;
        c.openVideo(() => runs++);
        Assert.Equal(RuntimePlatform.Android, _s.World.Application.Platform);
        Assert.Contains("host: openVideo()", _s.Log.Messages);
        // Nineteen steps of 0.1 reach 1.9 seconds, just short of the host's two. The two steps
        // after the check bring it to 2.1, which leaves one to spare for rounding.
        for (int i = 0; i < 19; i++) _s.Step(0.1);
        Assert.Equal(0, runs);
        _s.Step(0.1);
        _s.Step(0.1);
        Assert.Equal(1, runs);
        Assert.Contains("RewardSuccess", _s.Log.Messages);
    }

    [Fact]
    public void TwoVideoRequestsAndOneSuccessRunOnlyTheSecondCallback()
    {
        var c = Bridge(Column.SimulatedAndroid);
        Receiver();
        var runs = new List<string>();
        c.openVideo(() => runs.Add("first"));
        _s.Step(0.5);
        c.openVideo(() => runs.Add("second"));
        // The second request comes 0.5 seconds after the first. Three more seconds would be enough
        // for both to finish, yet one success is logged, so the new request also replaces the
        // pending completion and not just the callback.
        for (int i = 0; i < 30; i++) _s.Step(0.1);
        Assert.Equal(new[] { "second" }, runs);
        Assert.Equal(1, _s.Log.Count("RewardSuccess"));
    }

    [Fact]
    public void CallbacksRunOncePerSuccessAndOnlyForTheirKind()
    {
        var c = Bridge(Column.SimulatedAndroid);
        var node = Receiver();
        var runs = new List<string>();
        // A success before any request has no callback to run and must pass quietly.
        node.RewardSuccess("");
        c.openVideo(() => runs.Add("video"));
        c.pay(6, () => runs.Add("pay"));
        // The test sends the successes itself and steps no frame, so the simulated host adds none
        // of its own. The video callback is not used up by a success: two messages run it twice,
        // and neither touches the payment callback.
        node.RewardSuccess("");
        node.RewardSuccess("");
        Assert.Equal(new[] { "video", "video" }, runs);
        node.buySuccess("");
        Assert.Equal(new[] { "video", "video", "pay" }, runs);
        Assert.Contains("pay6", _s.Log.Messages);
        Assert.Contains("host: pay(6)", _s.Log.Messages);
    }

    [Fact]
    public void SceneBoundListenersStayAcrossRequests()
    {
        var c = Bridge(Column.OffAndroid);
        int scene = 0;
        // A listener added straight to the event stands for one bound in a scene. Each openVideo
        // replaces the previous request's callback but must leave this one, so two requests count
        // 2.
        c.rewardEvent!.AddListener(() => scene++);
        c.openVideo(() => { });
        c.openVideo(() => { });
        Assert.Equal(2, scene);
    }

    [Fact]
    public void HostMessagesReachTheReceiverByNameBetweenFrames()
    {
        SimulatedHost.Install(_s.World);
        Receiver();
        _s.Step();
        HostBridge.Of(_s.World)!.SendMessage("RewardNode", "budan", "12");
        // Sending only queues the message; the receiver runs in the next step, where "budan" and
        // "12" form the preference key.
        Assert.False(_s.World.Preferences.HasKey("budan12"));
        _s.Step();
        Assert.Equal(1, _s.World.Preferences.GetInt("budan12"));
        Assert.Contains("budan12", _s.Log.Messages);
    }

    [Fact]
    public void FirstBridgeKeepsTheSlotUntilItsObjectIsGone()
    {
        var first = Bridge(Column.OffAndroid);
        var second = Bridge(Column.OffAndroid);
        Assert.Same(first, Constant.instance);
        _s.World.Destroy(first.Owner);
        // The second bridge was turned away while the first lived, and it does not move up when
        // the slot becomes free. The slot goes to the next bridge created.
        var third = Bridge(Column.OffAndroid);
        Assert.Same(third, Constant.instance);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void DeleteKeyClearsEveryPreference()
    {
        Receiver();
        _s.World.Preferences.SetInt("lock3", 1);
        _s.World.Preferences.SetString("lang", "en");
        _s.Step();
        // One frame without the key proves that the receiver does not clear preferences by itself.
        Assert.True(_s.World.Preferences.HasKey("lock3"));
        _s.Raw.KeysHeld.Add(Key.Delete);
        _s.Step();
        Assert.False(_s.World.Preferences.HasKey("lock3"));
        Assert.False(_s.World.Preferences.HasKey("lang"));
    }

    [Fact]
    public void SimulatedHostHandsItsTestModeToTheBridge()
    {
        var host = SimulatedHost.Install(_s.World, new SimulatedHostSettings { TestMode = true });
        var c = _s.World.CreateObject("Constant").AddComponent<Constant>();
        // Set to false first, so that test mode can come only from Configure.
        c.isTest = false;
        host.Configure(c);
        Assert.Equal("none", c.getChannel());
        Assert.DoesNotContain("host: getChannel()", _s.Log.Messages);
    }

    [Fact]
    public void ChangeStateReachesTheHostOnlyOnAndroidOutsideTestMode()
    {
        var c = Bridge(Column.SimulatedAndroid);
        c.changeState(5);
        c.isTest = true;
        c.changeState(2);
        // Unlike the quiet commands, changeState still writes its own line in test mode; only the
        // "host:" line is missing.
        Assert.Equal(new[] { "Constant Start", "changeState5", "host: changeState(5)", "changeState2" }, _s.Log.Messages);
    }
}
