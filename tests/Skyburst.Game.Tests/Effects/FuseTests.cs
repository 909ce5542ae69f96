/*
 * Checks the fuse that effects wait for before they start. Once its article is clicked, a fuse
 * travels to its end position, burns there for Wait seconds and then sets fit_stop, which releases
 * the effect. Tests click by setting activ, step a counted number of frames and read the fuse's
 * flag, its hiss and the copies of its spark and smoke templates. The builder places the fuse at
 * its end already, so only tests that set a position and speed see it travel.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Tests.Effects;

public class FuseTests
{
    private readonly EffectScene _s = new();
    private readonly Pyrotechnics _article;
    private readonly SceneObject _root;

    public FuseTests() => (_root, _article) = _s.Article("Pyro");

    private static AudioSource Hiss(fitil f) => f.GetComponent<AudioSource>()!;

    [Fact]
    public void UnclickedArticleNeverIgnitesItsFuse()
    {
        // A short burn and a start away from the end make any unwanted ignition visible, as a
        // release or as movement, within the 120 frames.
        var f = _s.Fuse(_root, wait: 0.01f, y: 0.5f);
        f.fit_speed = new Vector3(0f, -1f, 0f);
        _s.Step(120);
        Assert.False(f.fit_stop);
        Assert.Empty(_s.Copies("Sparks"));
        Assert.False(Hiss(f).IsPlaying);
        Assert.Equal(0.5f, f.Transform.LocalPosition.Y);
    }

    [Fact]
    public void IgnitionPlacesSparksAndSmokeOnTheBurningPointAndStartsTheHiss()
    {
        // A long burn keeps the fuse alight while the first frame is inspected.
        var f = _s.Fuse(_root, wait: 3f);
        f.fireangle = 90f;
        _article.activ = true;
        _s.Step();
        var sparks = _s.Copy("Sparks");
        var smoke = _s.Copy("FuseSmoke");
        Assert.Same(f.Transform, sparks.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.265f, 0f), sparks.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), smoke.Transform.LocalPosition);
        // The angle is given in degrees and reaches the emitter in radians, so 90 becomes half of
        // pi.
        Assert.Equal(MathF.PI / 2f, sparks.Main.StartRotation.Max, 5);
        Assert.True(sparks.IsPlaying && smoke.IsPlaying && Hiss(f).IsPlaying);
    }

    [Fact]
    public void DefaultTimelineSparksOneSecondThenHissesTwoMoreAtHalfVolumeThenReleases()
    {
        var f = _s.Fuse(_root, wait: 3f);
        // Sparks stop when the time left falls below this value: 3 - 2 = 1 s after ignition, or
        // about frame 60. The checks at frames 55 and 65 lie on either side of it.
        f.iskr_stop = 2f;
        _article.activ = true;
        _s.Step(55);
        Assert.True(_s.Copy("Sparks").IsPlaying);
        _s.Step(10);
        Assert.False(_s.Copy("Sparks").IsPlaying);
        Assert.True(_s.Copy("FuseSmoke").IsPlaying);
        Assert.Equal((0.5f, 1.5f), (Hiss(f).Volume, Hiss(f).Pitch));
        // Brings the total to 175 frames, just short of the 180 that 3 s take; the ten after that
        // cross the release.
        _s.Step(110);
        Assert.False(f.fit_stop);
        _s.Step(10);
        Assert.True(f.fit_stop);
        Assert.False(_s.Copy("FuseSmoke").IsPlaying);
        Assert.False(Hiss(f).IsPlaying);
        Assert.Equal((1f, 1f), (Hiss(f).Volume, Hiss(f).Pitch));
    }

    [Fact]
    public void BurnOutHappensOnceAndNothingReturnsToAnEarlierState()
    {
        var f = _s.Fuse(_root, wait: 0.1f);
        _article.activ = true;
        _s.Step(10);
        Assert.True(f.fit_stop);
        // A repeated burn-out would put volume and pitch back to 1 and stop the source again.
        var hiss = Hiss(f);
        hiss.Volume = 0.3f;
        hiss.Play();
        _s.Step(30);
        Assert.Equal(0.3f, hiss.Volume);
        Assert.True(hiss.IsPlaying);
        Assert.True(f.fit_stop);
    }

    [Fact]
    public void WaitBelowSparkStopFromTheStartStopsSparksOnTheFirstBurnStep()
    {
        // The time left is below iskr_stop from the start, so the sparks are copied and stopped
        // within the same frame.
        var f = _s.Fuse(_root, wait: 1f);
        f.iskr_stop = 2f;
        _article.activ = true;
        _s.Step();
        Assert.False(_s.Copy("Sparks").IsPlaying);
        Assert.Equal((0.5f, 1.5f), (Hiss(f).Volume, Hiss(f).Pitch));
        _s.Step(5);
        // Five frames later the volume is still 0.5, so it is not halved again on each burning
        // frame.
        Assert.Equal(0.5f, Hiss(f).Volume);
    }

    [Theory]
    // pipka, start (x, y), travel per second along the fuse's own y or x, frames until released (−1: never)
    [InlineData(0, 0f, 0.5f, -1f, 23)]    // reaches the end in its 21st frame and burns there too, then 2 more
    [InlineData(0, 0f, 0.1f, -1f, 3)]     // already past its end: burns 0.05 s at once, without moving
    [InlineData(1, 0f, -0.2f, 1f, 24)]    // travels up to the end position
    [InlineData(2, 0.5f, 0f, -1f, 23)]    // travels along x
    [InlineData(3, 0f, 0.1f, -1f, -1)]    // an unknown test neither moves nor burns
    public void TravelTestChoosesTheAxisAndDirectionThatEndTheTravel(int pipka, float x, float y, float speed, int frames)
    {
        // The builder's wait of 0.05 s is three frames of burning. A release in frame 24 therefore
        // means that the travel ended in frame 22.
        var f = _s.Fuse(_root);
        f.pipka = pipka;
        f.randomang = 0f;
        f.Transform.LocalPosition = new Vector3(x, y, 0f);
        f.fit_speed = pipka == 2 ? new Vector3(speed, 0f, 0f) : new Vector3(0f, speed, 0f);
        _article.activ = true;
        // Stays at -1 if nothing is released within 200 frames, which matches the value for never
        // in the cases above.
        int released = -1;
        for (int i = 1; i <= 200 && released < 0; i++)
        {
            _s.Step();
            if (f.fit_stop) released = i;
        }
        Assert.Equal(frames, released);
        if (pipka == 3) Assert.Equal(new Vector3(x, y, 0f), f.Transform.LocalPosition);
        // Applies to the case that starts past its end: the fuse burns where it is and is not
        // moved back to the end position.
        if (pipka == 0 && y < f.fitil_depth) Assert.Equal(y, f.Transform.LocalPosition.Y);
    }

    [Fact]
    public void RandomAngleTiltsTheObjectAndKeepsItsStandLevel()
    {
        var (root, _) = _s.Article("Stand", "Base");
        root.AddComponent<RAND_ANGLE>();
        _s.Step();
        Assert.True(EffectScene.AngleBetween(root.Transform.Rotation, Quaternion.Identity) > 0.01f);
        // Rotation is the world rotation here, so the child must cancel the tilt of its parent to
        // stay level.
        Assert.True(EffectScene.AngleBetween(root.Transform.GetChild(0).Rotation, Quaternion.Identity) < 0.01f);
    }
}
