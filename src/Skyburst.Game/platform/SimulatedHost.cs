using System.Globalization;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Platform;

/// <summary>
/// A stand-in host activity for the desktop: the engine reports Android, queries are answered from the settings,
/// every call is logged, and a video or purchase completes a fixed real-time delay after it was requested.
/// </summary>
public sealed class SimulatedHost : EngineSystem, IHostActivity
{
    private readonly World _world;
    private readonly HostBridge _bridge;
    // One video and one purchase flow at a time: a new request replaces the pending one, as a host screen would.
    private double _videoDue = double.NaN;
    private double _purchaseDue = double.NaN;

    private SimulatedHost(World world, HostBridge bridge, SimulatedHostSettings settings)
    {
        _world = world;
        _bridge = bridge;
        Settings = settings;
    }

    public SimulatedHostSettings Settings { get; }

    /// <summary>Makes the world run as on Android with this host behind its bridge (adding the bridge if needed).</summary>
    public static SimulatedHost Install(World world, SimulatedHostSettings? settings = null)
    {
        var bridge = HostBridge.Of(world);
        if (bridge is null)
        {
            bridge = new HostBridge();
            world.AddSystem(bridge);
        }
        var host = new SimulatedHost(world, bridge, settings ?? new SimulatedHostSettings());
        bridge.Activity = host;
        world.AddSystem(host);
        world.Application.Platform = RuntimePlatform.Android;
        return host;
    }

    /// <summary>Gives a bridge of the scene this host's test mode.</summary>
    public void Configure(Constant bridge) => bridge.isTest = Settings.TestMode;

    public override void BeginFrame(World world)
    {
        double now = world.Time.RealTimeAsDouble;
        if (now >= _videoDue)
        {
            _videoDue = double.NaN;
            _bridge.SendMessage(Settings.Receiver, "RewardSuccess", "");
        }
        if (now >= _purchaseDue)
        {
            _purchaseDue = double.NaN;
            _bridge.SendMessage(Settings.Receiver, "buySuccess", "");
        }
    }

    public void Call(string method)
    {
        Trace(method, "");
        if (method == "openVideo") _videoDue = _world.Time.RealTimeAsDouble + Settings.CompletionDelay;
        else if (method == "exit") _world.Application.Quit();
    }

    public void Call(string method, int argument)
    {
        Trace(method, argument.ToString(CultureInfo.InvariantCulture));
        if (method == "pay") _purchaseDue = _world.Time.RealTimeAsDouble + Settings.CompletionDelay;
    }

    public void Call(string method, string argument) => Trace(method, argument);

    public bool CallBool(string method)
    {
        Trace(method, "");
        return method switch
        {
            "getReward" => Settings.Reward,
            "getOrder" => Settings.Order,
            "getAdProj" => Settings.AdProj,
            _ => throw Missing(method),
        };
    }

    public int CallInt(string method)
    {
        Trace(method, "");
        return method switch
        {
            "getAge" => Settings.Age,
            "getStatus" => Settings.Status,
            "getPlan" => Settings.Plan,
            _ => throw Missing(method),
        };
    }

    public string? CallString(string method)
    {
        Trace(method, "");
        return method == "getChannel" ? Settings.Channel : throw Missing(method);
    }

    private void Trace(string method, string argument) => _world.Log.Info($"host: {method}({argument})");

    // A host without the method fails the call, as the runtime bridge would.
    private static MissingMethodException Missing(string method) => new($"The host has no method {method} of that kind.");
}
