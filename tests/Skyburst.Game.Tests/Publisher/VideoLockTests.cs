/*
 * Checks when ShowVdieo locks an entry behind a rewarded video. The lock depends on the texture
 * name of the picture, the host's reward flag and test mode, and a stored "lock" preference. Entry
 * builds the objects the component works on, a Step lets it decide, and Locked reads the outcome
 * from two child objects. The last test installs a simulated host, where the unlock waits for a
 * delayed report.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Tests.Publisher;

public sealed class VideoLockTests : IDisposable
{
    private readonly ShellScene _s = new();

    public void Dispose() => _s.Dispose();

    private ShowVdieo Entry(string texture)
    {
        var o = _s.World.CreateObject("Entry" + texture);
        var lockView = o.AddComponent<ShowVdieo>();
        lockView.Image = _s.World.CreateObject("Icon", o.Transform).AddComponent<Image>();
        lockView.Image.Sprite = new Sprite(new Texture(texture, 8, 8));
        lockView.VideoBtn = _s.World.CreateObject("VideoBtn", o.Transform);
        lockView.videoImage = _s.World.CreateObject("VideoImage", o.Transform);
        return lockView;
    }

    private static bool Locked(ShowVdieo v) => v.VideoBtn!.ActiveSelf && v.videoImage!.ActiveSelf;

    /// <summary>
    /// Of the stored values only 1 unlocks: "13" stays locked with no value or with 2, and "27"
    /// with 0.
    /// </summary>
    [Theory]
    [InlineData("13", true, null, true)]
    [InlineData("27", true, 0, true)]
    [InlineData("13", true, 1, false)]
    [InlineData("13", true, 2, true)]
    [InlineData("13", false, null, false)]
    [InlineData("16", true, null, false)]
    [InlineData("0", true, null, false)]
    public void EntryIsLockedByPictureRewardFlagAndPreference(string texture, bool reward, int? stored, bool locked)
    {
        _s.Host.bReward = reward;
        if (stored is int v) _s.World.Preferences.SetInt("lock" + texture, v);
        var entry = Entry(texture);
        _s.Step();
        Assert.Equal(texture, entry.LockNum);
        Assert.Equal(locked, Locked(entry));
        // Locked is also false when just one of the two objects shows, so this rules out a
        // half-locked entry.
        Assert.Equal(entry.VideoBtn!.ActiveSelf, entry.videoImage!.ActiveSelf);
        // The host is asked about rewarded video only for the lockable pictures.
        Assert.Equal(ShowVdieo.LockedNumbers.Contains(texture), _s.S.Log.Messages.Any(m => m.StartsWith("getReward", StringComparison.Ordinal)));
    }

    [Fact]
    public void TestModeLocksNothing()
    {
        _s.Host.isTest = true;
        var entry = Entry("14");
        _s.Step();
        Assert.False(Locked(entry));
    }

    [Fact]
    public void WatchingTheVideoUnlocksUntilThePreferencesAreCleared()
    {
        var entry = Entry("25");
        _s.Step();
        Assert.True(Locked(entry));
        // No frame is stepped after the click: without the Android host the unlock happens within
        // the call.
        entry.VideoBtnCilck();
        Assert.False(entry.VideoBtn!.ActiveSelf);
        Assert.False(entry.videoImage!.ActiveSelf);
        Assert.Equal(1, _s.World.Preferences.GetInt("lock25"));

        // A new entry with the same picture starts unlocked, so the unlock belongs to the picture
        // number and not to the object.
        var again = Entry("25");
        _s.Step();
        Assert.False(Locked(again));
        _s.World.Preferences.DeleteAll();
        var cleared = Entry("25");
        _s.Step();
        Assert.True(Locked(cleared));
    }

    [Fact]
    public void OnAndroidTheUnlockWaitsForTheHostsReport()
    {
        SimulatedHost.Install(_s.World, new SimulatedHostSettings { CompletionDelay = 1.0 });
        _s.World.CreateObject("RewardNode").AddComponent<RewardNode>();
        var entry = Entry("15");
        _s.Step();
        Assert.True(Locked(entry));
        entry.VideoBtnCilck();
        // Five frames make 0.5 s, short of the 1.0 s delay, so neither the view nor the preference
        // may change yet. Ten more bring it to 1.5 s, past the report.
        _s.Step(5, 0.1);
        Assert.True(Locked(entry));
        Assert.False(_s.World.Preferences.HasKey("lock15"));
        _s.Step(10, 0.1);
        Assert.False(Locked(entry));
        Assert.Equal(1, _s.World.Preferences.GetInt("lock15"));
    }
}
