/*
 * Checks the reward panels from the controller down to the close button, and a timed prop at the
 * end. RewardController picks one of two canvases, the canvas shows or hides its panels with the
 * backdrop, and a panel animates itself and reveals its close button after a delay. The
 * constructor builds this tree but runs no frame, so a test can still change settings before
 * calling Start. State codes sent to the host are read from the fixture, and advert and reward
 * steps from the log.
 */
using Skyburst.Engine.Events;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Tests.Publisher;

public sealed class RewardPanelTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, short enough to see each animation step and to measure the close delay to
    /// a few hundredths.
    /// </summary>
    private const double Frame = 0.01;
    private readonly ShellScene _s = new();
    private readonly RewardController _controller;
    private readonly RewardCanvas _portrait;
    private readonly RewardCanvas _landscape;

    /// <summary>
    /// The canvases are children of the controller and carry the names it looks for. Which one is
    /// used is settled only in the first frame.
    /// </summary>
    public RewardPanelTests()
    {
        _controller = _s.World.CreateObject("RewardController").AddComponent<RewardController>();
        _portrait = Canvas(RewardController.PortraitCanvasName, "PanelA", "PanelB");
        _landscape = Canvas(RewardController.LandscapeCanvasName, "PanelL");
        _s.World.Time.TimeScale = 0f; // every wait of the panels is in real time
    }

    public void Dispose() => _s.Dispose();

    private RewardCanvas Canvas(string name, params string[] panels)
    {
        var o = _s.World.CreateObject(name, _controller.Transform);
        var canvas = o.AddComponent<RewardCanvas>();
        _s.World.CreateObject(RewardCanvas.BackdropName, o.Transform);
        canvas.rewardPanels = panels.Select(p =>
        {
            var panel = _s.World.CreateObject(p, o.Transform);
            // The close button must exist before RewardPanel is added, because the panel looks for
            // it at that moment and logs an error if it is missing.
            _s.World.CreateObject(RewardPanel.CloseButtonName, panel.Transform);
            panel.AddComponent<RewardPanel>();
            return (SceneObject?)panel;
        }).ToArray();
        return canvas;
    }

    private RewardPanel Panel(string name) => _portrait.Transform.Find(name)!.Owner.GetComponent<RewardPanel>()!;
    private SceneObject Backdrop => _portrait.Transform.Find(RewardCanvas.BackdropName)!.Owner;
    private static SceneObject CloseBtn(RewardPanel p) => p.Transform.Find(RewardPanel.CloseButtonName)!.Owner;

    /// <summary>
    /// Settings are applied before the first frame, since the controller picks its canvas and asks
    /// for rewards in it.
    /// </summary>
    private void Start(Action<RewardController>? configure = null)
    {
        configure?.Invoke(_controller);
        _s.Step(1, Frame);
    }

    /// <summary>
    /// The landscape row runs in test mode, where the bridge answers false to the reward query.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void ControllerPicksTheCanvasAndAsksForRewardsOnce(bool portrait, bool testMode, bool reward)
    {
        _s.Host.isTest = testMode;
        Start(c => c.isPortrait = portrait);
        var (used, other) = portrait ? (_portrait, _landscape) : (_landscape, _portrait);
        Assert.Same(used, _controller.currentCanvas);
        Assert.True(used.Owner.ActiveSelf);
        Assert.False(other.Owner.ActiveSelf);
        Assert.Equal(reward, _controller.isReward);
        Assert.True(_controller.Owner.KeepsAcrossLoads);
        Assert.Same(_controller, RewardController.Instance);
        // Panels are created active, so the first frame has to hide them.
        Assert.All(used.rewardPanels!, p => Assert.False(p!.ActiveSelf));
    }

    /// <summary>
    /// A call ends in one of two ways: the state code goes to the host, or the panel opens with
    /// backdrop and icon advert and no code is sent. The code is sent when rewards are off, in the
    /// row with state 3 and no panel name, and for state 1 on vivo. State 1 on xiaomi opens the
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(false, "xiaomi", 2, "PanelA", new[] { 2 }, false)]
    [InlineData(true, "xiaomi", 3, "", new[] { 3 }, false)]
    [InlineData(true, "vivo", 1, "PanelA", new[] { 1 }, false)]
    [InlineData(true, "vivo", 2, "PanelA", new int[0], true)]
    [InlineData(true, "xiaomi", 1, "PanelA", new int[0], true)]
    public void PanelStateShowsThePanelOrOnlyTellsTheHost(bool reward, string channel, int state, string panel, int[] codes, bool shown)
    {
        _s.Host.bReward = reward;
        _s.Host.sChannel = channel;
        Start();
        _controller.ChangeThePanelState(state, panel);
        Assert.Equal(codes, _s.Codes);
        Assert.Equal(shown, Panel("PanelA").Owner.ActiveSelf);
        Assert.Equal(shown, Backdrop.ActiveSelf);
        Assert.Equal(shown, _s.S.Log.Contains("openNativeIcon"));
        Assert.False(Panel("PanelB").Owner.ActiveSelf);
    }

    [Fact]
    public void PopInGrowsPastFullSizeAndSettlesJustBelowIt()
    {
        Start();
        _portrait.ShowThisRewardPanel("PanelA");
        var t = Panel("PanelA").Transform;
        var scales = new List<float> { t.LocalScale.X };
        // Twenty-five frames leave room for the 20 changes expected; frames in which the size
        // stays the same add nothing to the list.
        for (int i = 0; i < 25; i++)
        {
            _s.Step(1, Frame);
            if (t.LocalScale.X != scales[^1]) scales.Add(t.LocalScale.X);
        }
        // Growth runs from 0.1 in steps of 0.075 to 0.1 + 15 × 0.075 = 1.225. It then shrinks by
        // 0.05 a step over five steps to 0.975, which makes 21 sizes in all.
        var expected = Enumerable.Range(0, 16).Select(i => 0.1f + 0.075f * i)
            .Concat(new[] { 1.175f, 1.125f, 1.075f, 1.025f, 0.975f }).ToArray();
        Assert.Equal(expected.Length, scales.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], scales[i], 4);
        // Depth is not part of the animation and stays at 1.
        Assert.Equal(1f, t.LocalScale.Z);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void CloseButtonAppearsAfterTheDelayAndGrowsInNineSteps(bool animate, bool delay)
    {
        Start(c => { c.isShowAni = animate; c.isDelayShows = delay; });
        var panel = Panel("PanelA");
        var close = CloseBtn(panel);
        _portrait.ShowThisRewardPanel("PanelA");
        // With the animation off the panel stands at full size at once, before any frame.
        Assert.Equal(animate ? 0.1f : 1f, panel.Transform.LocalScale.X, 4);
        if (!animate) Assert.True(panel.Owner.ActiveSelf);

        int hiddenFrames = 0;
        // The limit of 400 frames, or 4 seconds, ends the loop if the button never appears; the
        // range check below then fails.
        while (!close.ActiveSelf && hiddenFrames < 400)
        {
            _s.Step(1, Frame);
            hiddenFrames++;
        }
        // With the delay the button must appear after about 3 seconds, give or take a few frames;
        // without it, within one frame.
        Assert.InRange(hiddenFrames * Frame, delay ? 2.99 : 0, delay ? 3.02 : Frame);
        var scales = new List<float> { close.Transform.LocalScale.X };
        for (int i = 0; i < 15; i++)
        {
            _s.Step(1, Frame);
            if (close.Transform.LocalScale.X != scales[^1]) scales.Add(close.Transform.LocalScale.X);
        }
        // Ten sizes are the starting one plus nine steps. Without animation the single size is
        // already 1.
        Assert.Equal(animate ? 10 : 1, scales.Count);
        Assert.Equal(1f, scales[^1], 4);
    }

    /// <summary>
    /// The state code is sent on closing only if isChangeState is set; hiding the panel and closing
    /// the icon advert do not depend on it.
    /// </summary>
    [Theory]
    [InlineData(true, 4, new[] { 4 })]
    [InlineData(false, 4, new int[0])]
    public void ClosingHidesThePanelAndTheIconAdvert(bool changeState, int state, int[] codes)
    {
        Start();
        var panel = Panel("PanelA");
        panel.isChangeState = changeState;
        panel.panelState = state;
        _portrait.ShowThisRewardPanel("PanelA");
        _s.S.Log.Clear();
        _portrait.OnCloseBtnClick(panel);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.False(Backdrop.ActiveSelf);
        Assert.Equal(codes, _s.Codes);
        Assert.Equal("closeNativeIcon", _s.S.Log.Messages.Last());
    }

    /// <summary>
    /// The marker line belongs to the state: 1 logs "111", 2 logs "222" and 5 logs none. The double
    /// reward unlocks two bonus articles, the plain one a single article.
    /// </summary>
    [Theory]
    [InlineData(false, 1, new[] { "领取奖励", "111", "bonus: unlocked 13" })]
    [InlineData(true, 2, new[] { "领取双倍奖励", "222", "bonus: unlocked 13, 14" })]
    [InlineData(false, 5, new[] { "领取奖励", "bonus: unlocked 13" })]
    public void TakingTheRewardClosesThenPlaysTheVideo(bool twice, int state, string[] lines)
    {
        Start();
        var panel = Panel("PanelA");
        panel.panelState = state;
        _portrait.ShowThisRewardPanel("PanelA");
        // Drops the lines written while opening, so that the comparison covers the press alone.
        _s.S.Log.Clear();
        if (twice) _portrait.OnDoubleRewardBtnClick(panel);
        else _portrait.OnGetRewardBtnClick(panel);
        Assert.False(panel.Owner.ActiveSelf);
        // The order matters here: the panel is closed and its code sent before the video starts,
        // and the reward is granted only after the video has succeeded.
        var expected = new[] { "changeState" + state, "closeNativeIcon", "openVideo" }.Concat(lines);
        Assert.Equal(expected, _s.S.Log.Messages);
    }

    [Fact]
    public void UnknownPanelNameHidesEveryPanel()
    {
        Start();
        _portrait.ShowThisRewardPanel("PanelA");
        // PanelA is open at this point, so a name that matches nothing must close it too and not
        // just open nothing.
        _portrait.ShowThisRewardPanel("Nope");
        Assert.All(_portrait.rewardPanels!, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void ASecondControllerRemovesItselfAndMissingPartsWriteErrorLines()
    {
        Start();
        // A function and not a list, so each call reads the log as it is by then.
        var errors = () => _s.S.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Empty(errors());

        // A second controller removes itself while the kept one lives: this one stands alone.
        var kept = RewardController.Instance!;
        var second = _s.World.CreateObject("Second").AddComponent<RewardController>();
        _s.Step(1, Frame);
        Assert.True(second.IsDestroyed);
        Assert.Same(kept, RewardController.Instance);
        // Frees the slot; otherwise the bare controller below would remove itself as a duplicate
        // and not report what it lacks.
        _s.World.Destroy(kept.Owner);
        _s.Step(1, Frame);

        _s.World.CreateObject("Bare").AddComponent<RewardController>();
        var canvas = _s.World.CreateObject("Canvas").AddComponent<RewardCanvas>();
        _s.Step(1, Frame);
        // The controller has no canvases and the canvas has no children; the scene runs on, and
        // three errors are all that is logged.
        Assert.Equal(new[] { "未找到指定 Canvas ", "未找到指定对象，无法初始化", "未找到指定对象，无法初始化" }, errors());

        _s.S.Log.Clear();
        canvas.ShowThisRewardPanel("Panel");
        var panel = _s.World.CreateObject("Panel").AddComponent<RewardPanel>();
        // No frame is stepped here: the first line comes from the canvas, which has no panel to
        // show, and the second from the panel as it is added without a close button.
        Assert.Equal(new[] { "未找到指定对象，请添加后再试", "未找到指定对象，请添加后再试" }, errors());
        Assert.Null(panel.closeBtn);
    }

    [Fact]
    public void PropsReappearThirtySecondsAfterTheFirstPress()
    {
        // The constructor stopped game time for the panels; this test sets it running again for
        // the props' timer.
        _s.World.Time.TimeScale = 1f;
        var props = _s.World.CreateObject("Props");
        var button = _s.World.CreateObject("Gift").AddComponent<Button>();
        var reward = _s.World.CreateObject("GameReward").AddComponent<GameReward>();
        reward.btns.Add(button);
        reward.RewardProps = props;
        _s.Step(1, 0.25);
        button.OnClick.Invoke();
        Assert.False(props.ActiveSelf);
        // Eighty steps of 0.25 make 20 seconds, and the second press falls there. After 39 more
        // the timer is at 29.75 and the props are still hidden; one more step reaches 30. Had the
        // second press restarted the wait, they would be due only at 50.
        _s.Step(80, 0.25);
        button.OnClick.Invoke();
        _s.Step(39, 0.25);
        Assert.False(props.ActiveSelf);
        _s.Step(1, 0.25);
        Assert.True(props.ActiveSelf);
        // Flag and timer are back at their starting values, so a later press can begin a new wait.
        Assert.False(reward.isShow);
        Assert.Equal(0f, reward.time);
    }
}
