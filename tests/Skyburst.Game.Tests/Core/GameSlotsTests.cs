using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Localisation;
using Skyburst.Game.Tests.Content;

namespace Skyburst.Game.Tests.Core;

/// <summary>The game's class-wide slots and events belong to a world: a second world, after or beside the first, sees none of the first's.</summary>
public class GameSlotsTests
{
    private static readonly Type[] GameTypes = typeof(Pyrotechnics).Assembly.GetTypes();

    /// <summary>Every class-wide door of the game whose value is a component or manager (the Instance slots).</summary>
    private static readonly PropertyInfo[] Slots = GameTypes
        .SelectMany(t => t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(p => p.GetMethod is not null && p.GetIndexParameters().Length == 0
                    && (typeof(Component).IsAssignableFrom(p.PropertyType) || p.PropertyType == typeof(LocalizationManager)))
        .ToArray();

    private static readonly EventInfo[] Events = GameTypes
        .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
        .ToArray();

    private static Dictionary<string, object?> Read() =>
        Slots.ToDictionary(p => p.DeclaringType!.Name + "." + p.Name, p => p.GetValue(null));

    /// <summary>Subscribes a handler to every class-wide event; each call adds the event's name to <paramref name="heard"/>.</summary>
    private static void SubscribeAll(List<string> heard)
    {
        var add = typeof(List<string>).GetMethod(nameof(List<string>.Add))!;
        foreach (var e in Events)
        {
            var invoke = e.EventHandlerType!.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            var body = Expression.Call(Expression.Constant(heard), add, Expression.Constant(e.DeclaringType!.Name + "." + e.Name));
            e.AddEventHandler(null, Expression.Lambda(e.EventHandlerType, body, parameters).Compile());
        }
    }

    /// <summary>Plays the shipped Main scene into its game: its string table read, an article placed, the state in game.</summary>
    private static MainScene PlayedScene(List<string> heard)
    {
        var s = new MainScene();
        SubscribeAll(heard);
        Assert.NotNull(LocalizationManager.Of(s.World));
        s.Place(1);
        MainController.state = GameState.InGame;
        s.Step(5);
        return s;
    }

    [Fact]
    public void TheGameKeepsNoClassWideFieldOutsideItsWorld()
    {
        // Static fields that can change (a slot, an event's delegate, an auto-property's value) outlive every world.
        var raw = GameTypes
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .ToList();
        Assert.Empty(raw);
        Assert.NotEmpty(Slots);
        Assert.NotEmpty(Events);
    }

    [Fact]
    public void ASecondWorldSeesNoManagerSubscriberOrStateOfTheFirst()
    {
        var heardFirst = new List<string>();
        var first = PlayedScene(heardFirst);
        var firstSlots = Read();
        Assert.Contains(firstSlots.Values, v => v is not null);
        Assert.Contains("PyroSpawner.OnSpawnNewPyroObject", heardFirst);
        int heardBefore = heardFirst.Count;

        var second = new Support.GameScene();
        Assert.All(Read(), kv => Assert.True(kv.Value is null, $"{kv.Key} of the first world is seen in the second"));
        Assert.Equal(GameState.InMenu, MainController.state);
        Assert.Null(LocalizationManager.GetInstance);
        Assert.All(typeof(GameSlots).GetFields().Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && f.Name != nameof(GameSlots.RewardEnabled)),
            f => Assert.Null(f.GetValue(GameSlots.Of(second.World))));

        // The second world plays the same game: the first world's subscribers hear nothing of it.
        var heardSecond = new List<string>();
        var played = PlayedScene(heardSecond);
        Assert.Equal(heardBefore, heardFirst.Count);
        Assert.Contains("PyroSpawner.OnSpawnNewPyroObject", heardSecond);
        Assert.All(Read(), kv => Assert.True(kv.Value is null || !ReferenceEquals(kv.Value, firstSlots[kv.Key]), $"{kv.Key} is shared"));

        // The first world, back on the thread, still has its own.
        first.World.MakeCurrent();
        Assert.Equal(firstSlots, Read());
        // Disposing a world drops its slots and subscribers; the thread then has no world until one is made or stepped.
        first.World.Dispose();
        Assert.Null(World.Current);
        Assert.Throws<InvalidOperationException>(() => PyrotechnicsController.Instance);
        Assert.Null(GameSlots.Of(first.World).PyrotechnicsController);
        Assert.Null(GameSlots.Of(first.World).SpawnNewPyroObject);
    }

    [Fact]
    public void TwoWorldsSteppedInTurnEachSeeOnlyTheirOwn()
    {
        var heardA = new List<string>();
        var heardB = new List<string>();
        var a = PlayedScene(heardA);
        var slotsA = Read();
        var b = PlayedScene(heardB);
        var slotsB = Read();
        Assert.All(slotsB, kv => Assert.True(kv.Value is null || !ReferenceEquals(kv.Value, slotsA[kv.Key]), $"{kv.Key} is shared"));

        int heardBefore = heardB.Count;
        for (int i = 0; i < 30; i++)
        {
            a.Step();
            Assert.Same(a.World, PyrotechnicsController.Instance!.World);
            b.Step();
            Assert.Same(b.World, PyrotechnicsController.Instance!.World);
        }
        // A new article in the first world is announced there alone.
        a.World.MakeCurrent();
        int heardA0 = heardA.Count;
        a.Place(2);
        Assert.True(heardA.Count > heardA0);
        Assert.Equal(heardBefore, heardB.Count);
        Assert.Equal(slotsB.Keys, Read().Keys);
    }
}
