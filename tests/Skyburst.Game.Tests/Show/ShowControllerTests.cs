/*
 * Checks ShowController without the board's interface: cues, burning fuses, refused links, removed
 * articles, and shows saved and loaded again. A test fills the field by placing articles or
 * loading a plan, fires, steps the game and compares lighting times with those worked out by hand.
 * These times are read from log lines, so the wording of the lines matters to the tests. Load,
 * LoadFile and AddChain return null on success and the reason when they refuse.
 */
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Game.Core;
using Skyburst.Game.Show;
using Skyburst.Game.Tests.Content;

namespace Skyburst.Game.Tests.Show;

public sealed class ShowControllerTests : IDisposable
{
    /// <summary>
    /// One frame. An article can only be lit on a frame, so it may come up to this much after its
    /// due time.
    /// </summary>
    private const float Dt = 1 / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("show-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Looked up at each use, so it follows the scene made last. A MainScene must exist before the
    /// first use, and entries of an earlier scene must not be mixed with it.
    /// </summary>
    private static ShowController Board => ShowController.Instance!;

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> of game time have passed.</summary>
    private static void StepUntil(MainScene s, Func<bool> done, float seconds)
    {
        // Running out of time raises no error, so callers have to assert what they waited for. The
        // condition is tested before each step, so nothing is stepped if it already holds.
        for (int i = 0; i < seconds * 60 && !done(); i++) s.Step();
    }

    /// <summary>
    /// Takes the number between the prefix and the next " s", so "show: 2 lit at 0.600 s" gives
    /// 0.6. It fails if the article was never lit or was lit twice, and it searches the scene's
    /// whole log, so it suits one firing per scene.
    /// </summary>
    private static double LitTime(MainScene s, int number)
    {
        var prefix = "show: " + number + " lit at ";
        var line = Assert.Single(s.Scene.Log.Messages, m => m.StartsWith(prefix, StringComparison.Ordinal));
        return double.Parse(line[prefix.Length..line.IndexOf(" s", prefix.Length, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void FireLightsEachCuedArticleWithinAFrameOfItsCueAndStopCancelsTheRest()
    {
        var s = new MainScene();
        var articles = new[] { 1, 2, 3, 4 }.Select(s.Place).ToArray();
        Assert.Equal([1, 2, 3, 4], Board.Entries.Select(e => e.Number));
        Board.SetCue(Board.Entries[0], 1.04f);    // kept in steps of 0.1 s: 1.0
        Board.StepCue(Board.Entries[1], 0.1f);
        Board.StepCue(Board.Entries[1], 0.5f);    // 0.6
        Board.SetCue(Board.Entries[2], 2f);
        Assert.Equal([1.0f, 0.6f, 2f, null], Board.Entries.Select(e => e.Cue));

        double pressed = s.World.Time.TimeAsDouble;
        Board.Fire();
        var litAt = new double?[4];
        // Stopping at 1.5 s falls between the cues at 1.0 s and 2.0 s, so exactly one cue is still
        // waiting.
        StepUntil(s, () => s.World.Time.TimeAsDouble - pressed >= 1.5, 2f);
        Board.Stop();
        // Two more seconds carry the game to about 3.5 s, well past the third cue, which would
        // have fired by now had Stop not cancelled it.
        s.Step(120);
        foreach (var a in articles) Assert.Equal(a.activ, Board.EntryOf(a)!.LitAt is not null);

        Assert.InRange(LitTime(s, 2), 0.6, 0.6 + Dt);
        Assert.InRange(LitTime(s, 1), 1.0, 1.0 + Dt);
        Assert.True(articles[0].activ && articles[1].activ);
        Assert.False(articles[2].activ, "the cue after Stop went off");
        Assert.False(articles[3].activ, "an article without a cue was lit");
        // The one cue counted is that of article 3; article 4 had none and does not count.
        Assert.Contains("show: stopped at 1.500 s, 1 cue not fired", s.Scene.Log.Messages);
    }

    /// <summary>
    /// Only article 1 has a cue, at 0.5 s, so the others can be lit by fuses alone. The speed is in
    /// metres per second, and the links form a branch at 1 and a chain of two over 3.
    /// </summary>
    private static ShowPlan Fan(float speed) => new("Fan", speed,
        [
            new ShowArticle(1, new Vector3(0, 0.3f, 0), 0f, 0.5f),
            new ShowArticle(2, new Vector3(4, 0.3f, 3), 90f, null),     // 5 m from 1
            new ShowArticle(3, new Vector3(-6, 0.3f, 8), 0f, null),     // 10 m from 1
            new ShowArticle(4, new Vector3(-6, 0.3f, 14), 0f, null),    // 6 m past 3
        ],
        [new FuseLink(1, 2), new FuseLink(1, 3), new FuseLink(3, 4)]);

    [Fact]
    public void AFuseBurnsAlongItsLineAndLightsTheNextWhenItArrivesAndChainsBranch()
    {
        var s = new MainScene();
        Assert.Null(Board.Load(Fan(2.5f), "fan"));
        s.Step();
        var lines = Board.Chains.Select(c => c.Line!).ToArray();
        Assert.Equal([5f, 10f, 6f], lines.Select(l => MathF.Round(l.Length, 3)));
        Assert.Equal(90f, Board.Entries[1].Turn);

        Board.Fire();
        // Halfway along the second line (1 → 3) its burning point stands at the middle and throws sparks.
        StepUntil(s, () => Board.ShowTime >= 0.5 + 2.0, 4f);
        // The line is 10 m long and burns at 2.5 m/s, so 2 s after the cue the fire has gone 5 m
        // and stands at (-3, 0, 4).
        var midway = (new Vector3(0, 0, 0) + new Vector3(-6, 0, 8)) / 2;
        var p = lines[1].BurningPoint;
        // Height is left out of the comparison. The tolerance is the way burnt in one and a half
        // frames, about 0.06 m.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(midway.X, midway.Z)) < 2.5f * Dt * 1.5f, $"burning point at {p}");
        // Only emitters under the second line are taken, and the same list is used after the show
        // to check that they have stopped.
        var sparks = ParticleSystemWorld.Of(s.World).Emitters.Where(e => e.Owner.Name.StartsWith("FuseSparks", StringComparison.Ordinal) && e.Transform.IsChildOf(lines[1].Transform)).ToList();
        Assert.Contains(sparks, e => e.IsEmitting);

        StepUntil(s, () => Board.Entries[3].LitAt is not null, 8f);
        // The due times are 0.5 + 2 = 2.5 s for article 2, 0.5 + 4 = 4.5 s for 3, and 0.5 + 6.4 =
        // 6.9 s for 4, whose fuse path from 1 is 10 + 6 = 16 m.
        Assert.InRange(LitTime(s, 2), 0.5 + 5 / 2.5, 0.5 + 5 / 2.5 + Dt);
        Assert.InRange(LitTime(s, 3), 0.5 + 10 / 2.5, 0.5 + 10 / 2.5 + Dt);
        // The next link counts from when the fuse was due at 3, so delays do not add up along a chain.
        Assert.InRange(LitTime(s, 4), 0.5 + 16 / 2.5, 0.5 + 16 / 2.5 + Dt);
        Assert.All(Board.Entries, e => Assert.True(e.Article!.activ));
        Assert.DoesNotContain(sparks, e => e.IsEmitting);
        Assert.False(lines[1].Transform.Find(FuseLine.CordName)!.Owner.ActiveSelf, "burnt cord left on the ground");
    }

    [Fact]
    public void TheBoardRefusesChainsThatWouldRunInACircle()
    {
        var s = new MainScene();
        Assert.Null(Board.Load(Fan(2f), "fan"));
        var e = Board.Entries;
        // 1 → 3 → 4 is already laid, so a link from 4 back to 1 would close the ring.
        Assert.Contains("circle", Board.AddChain(e[3], e[0]));
        Assert.Contains("itself", Board.AddChain(e[1], e[1]));
        Assert.Contains("already joined", Board.AddChain(e[0], e[1]));
        // Article 4 already has a fuse coming from 3. A second one from 2 is allowed, because two
        // ways to the same article make no circle.
        Assert.Null(Board.AddChain(e[1], e[3]));
        // Three links from the plan and the one accepted; the refused ones left nothing behind.
        Assert.Equal(4, Board.Chains.Count);
    }

    [Fact]
    public void ARemovedArticleLeavesTheBoardWithItsFusesAndTheOthersAreNumberedAgain()
    {
        var s = new MainScene();
        Assert.Null(Board.Load(Fan(2f), "fan"));
        s.Step();
        // Entry and lines are fetched before the removal, since afterwards the board no longer
        // lists them.
        var third = Board.Entries[2];
        var lines = Board.Chains.Select(c => c.Line!).ToArray();
        // The object is destroyed directly and not through the board, which has to notice it on
        // the next frame.
        s.World.Destroy(third.Article!.Owner);
        s.Step();
        Assert.Equal([1, 2, 3], Board.Entries.Select(e => e.Number));
        Assert.DoesNotContain(third, Board.Entries);
        // 1 → 2 stays; 1 → 3 and 3 → 4 went with 3, and so did their lines on the ground.
        var left = Assert.Single(Board.Chains);
        Assert.Equal((1, 2), (left.From.Number, left.To.Number));
        Assert.False(lines[0].IsDestroyed);
        Assert.True(lines[1].IsDestroyed && lines[2].IsDestroyed);
        // Numbers close up after a removal but catalogue ids do not: the former fourth article is
        // now number 3 with id 4.
        Assert.Equal([1, 2, 4], Board.Capture("after").Articles.Select(a => a.Id));
    }

    /// <summary>
    /// The article under test comes second in the plan, so each reason starts with "article 2",
    /// counted from 1.
    /// </summary>
    public static TheoryData<ShowArticle, string> BadArticles => new()
    {
        { new ShowArticle(99, Vector3.Zero, 0f, 1f), "article 2: id 99 is not in the catalogue" },
        { new ShowArticle(2, new Vector3(500, 0, 0), 0f, 1f), "article 2: the position (500, 0, 0) is off the field" },
        { new ShowArticle(2, new Vector3(0, 80, 0), 0f, 1f), "article 2: the position (0, 80, 0) is off the field" },
    };

    [Theory]
    [MemberData(nameof(BadArticles))]
    public void AShowThatDoesNotFitTheFieldIsRefusedAndTheFieldStaysAsItWas(ShowArticle bad, string reason)
    {
        var s = new MainScene();
        var placed = s.Place(5);
        int before = s.World.FindComponents<Pyrotechnics>().Count;
        // A valid article comes first on purpose: if articles were placed while the plan was still
        // being checked, this one would be left on the field.
        var plan = new ShowPlan("Bad", 2f, [new ShowArticle(1, Vector3.Zero, 0f, 0f), bad], []);
        var path = Path.Combine(_dir, "bad.json");
        ShowFile.Write(path, plan);

        Assert.Contains(reason, Board.LoadFile(path));
        s.Step();
        Assert.Equal(before, s.World.FindComponents<Pyrotechnics>().Count);
        Assert.Same(placed, Assert.Single(Board.Entries).Article);
        var error = Assert.Single(s.Scene.Log.Entries, e => e.Level == Skyburst.Engine.Logging.LogLevel.Error);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>The show's log from the Fire press until it is over.</summary>
    private static List<string> FireAndLog(MainScene s)
    {
        // The count of Entries serves as an offset into Messages, which relies on one message for
        // each entry.
        int from = s.Scene.Log.Entries.Count;
        Board.Fire();
        StepUntil(s, () => !Board.Firing, 30f);
        Assert.False(Board.Firing, "the show did not come to its end");
        return s.Scene.Log.Messages.Skip(from).ToList();
    }

    [Fact]
    public void ASavedFieldLoadedAgainFiresToTheSameLogAsTheOriginal()
    {
        // The original: a rocket from the catalogue at the launch spot, a Roman candle and a battery dragged out by hand.
        var s = new MainScene(seed: 5);
        s.Place(2);
        s.Step(180);
        // Each article is created, given a frame, and then dragged from (0, 0, 8) to its place.
        // The entries keep the order of placing, so e[0], e[1] and e[2] have the ids 2, 10 and 7.
        foreach (var (id, at) in new[] { (10, new Vector3(6, 0, 3)), (7, new Vector3(-5, 0, 6)) })
        {
            PyrotechnicsController.Instance!.SelectPyroPref(id);
            PyrotechnicsController.Instance!.CreateLayout();
            s.Step();
            s.Press(s.ScreenPoint(new Vector3(0, 0, 8)), s.ScreenPoint(at));
        }
        var e = Board.Entries;
        Assert.Equal(3, e.Count);
        Board.SetCue(e[0], 0.4f);
        Board.SetCue(e[2], 1.5f);
        Board.Turn(e[2], 45f);
        // The second article gets no cue, so only this fuse can light it; the last assertion looks
        // for that in the log.
        Assert.Null(Board.AddChain(e[0], e[1]));
        Board.SetFuseSpeed(3f);
        // Captured before firing, so the file holds the field as it was built.
        var path = new ShowLibrary(_dir).Save(Board.Capture("Hand made"));
        var original = FireAndLog(s);

        // The same seed is needed for the two logs to match line by line. From here on Board means
        // the controller of this new scene.
        var again = new MainScene(seed: 5);
        Assert.Null(Board.LoadFile(path));
        again.Step();
        Assert.Equal("Hand made", Board.ShowName);
        Assert.Equal(original, FireAndLog(again));
        // Sorting makes the check independent of the order in which the articles finish; the
        // expected texts stand in descending order because of the Reverse.
        Assert.Equal(["over 9", "over 8", "over 2"], original.Where(l => l.StartsWith("over ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Reverse());
        Assert.Contains(original, l => l.StartsWith("show: 2 lit at ", StringComparison.Ordinal) && l.EndsWith("(fuse from 1)", StringComparison.Ordinal));
    }
}
