using System.Globalization;
using Skyburst.Engine.Input;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Platform;

/// <summary>
/// A stand-in host activity for the desktop: the engine reports Android, queries are answered from the settings,
/// every call is logged, and what a phone host would show (video, purchase, privacy, tips, icon advert, more games,
/// customer service, age rating, exit) is drawn over the game by its screen when it has one. A video completes when
/// its countdown ends, unless the player closes it first; a purchase and the exit wait for the player's answer when
/// <see cref="SimulatedHostSettings.WaitForPlayer"/> is set, and answer on the timer otherwise.
/// </summary>
public sealed class SimulatedHost : EngineSystem, IHostActivity
{
    private readonly World _world;
    private readonly HostBridge _bridge;
    // One video and one purchase flow at a time: a new request replaces the pending one, as a host screen would.
    private double _videoDue = double.NaN;
    private double _purchaseDue = double.NaN;
    private bool _purchaseOpen;
    private bool _exitOpen;
    private SimulatedHostScreen? _screen;
    private bool _screenTried;
    private int _escapeFrame = -1;

    private SimulatedHost(World world, HostBridge bridge, SimulatedHostSettings settings)
    {
        _world = world;
        _bridge = bridge;
        Settings = settings;
    }

    public SimulatedHostSettings Settings { get; }

    /// <summary>Makes the host's on-screen pages (kept across scene loads); null draws nothing and only logs.</summary>
    public Func<World, SceneObject?>? ScreenFactory { get; set; }

    /// <summary>The world's simulated host, or null when the world runs without one.</summary>
    public static SimulatedHost? Find(World world) => world.GetSystem<SimulatedHost>();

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

    /// <summary>True in the frame in which Esc closed one of the host's pages, so the game does not act on it too.</summary>
    public static bool TookEscape(World world) => Find(world) is { } h && h._escapeFrame == world.Time.FrameCount;

    /// <summary>The pages, made on first use.</summary>
    internal SimulatedHostScreen? Screen
    {
        get
        {
            if (_screen != null || _screenTried) return _screen;
            _screenTried = true;
            var made = ScreenFactory?.Invoke(_world);
            if (made is null) return null;
            made.KeepAcrossLoads();
            _screen = made.GetComponent<SimulatedHostScreen>();
            if (_screen is null) _world.Log.Error($"host screen: the object \"{made.Name}\" has no SimulatedHostScreen");
            return _screen;
        }
    }

    public override void BeginFrame(World world)
    {
        double now = world.Time.RealTimeAsDouble;
        // The pages exist from the first frame, hidden, so the first request shows at once.
        var screen = Screen;
        if (!double.IsNaN(_videoDue)) screen?.ShowVideoSeconds(_videoDue - now);
        if (now >= _videoDue)
        {
            _videoDue = double.NaN;
            screen?.HideVideo();
            _bridge.SendMessage(Settings.Receiver, "RewardSuccess", "");
        }
        if (now >= _purchaseDue)
        {
            _purchaseDue = double.NaN;
            AnswerPurchase(true);
        }
        if (screen != null && world.Input.GetKeyDown(Key.Escape) && screen.CloseTop()) _escapeFrame = world.Time.FrameCount;
    }

    public void Call(string method)
    {
        Trace(method, "");
        var screen = Screen;
        switch (method)
        {
            case "openVideo":
                _videoDue = _world.Time.RealTimeAsDouble + Settings.CompletionDelay;
                screen?.ShowVideo(Settings.CompletionDelay);
                break;
            case "exit":
                if (Settings.WaitForPlayer && screen != null)
                {
                    _exitOpen = true;
                    screen.ShowPage(SimulatedHostScreen.Page.Exit);
                }
                else _world.Application.Quit();
                break;
            case "clickYS": screen?.ShowPage(SimulatedHostScreen.Page.Privacy); break;
            case "moreGame": screen?.ShowPage(SimulatedHostScreen.Page.MoreGames); break;
            case "kefu": screen?.ShowPage(SimulatedHostScreen.Page.Service); break;
            case "clickAge": screen?.ShowPage(SimulatedHostScreen.Page.AgeRating); break;
            case "openNativeIcon": screen?.ShowIconAdvert(true); break;
            case "closeNativeIcon": screen?.ShowIconAdvert(false); break;
        }
    }

    public void Call(string method, int argument)
    {
        Trace(method, argument.ToString(CultureInfo.InvariantCulture));
        if (method != "pay") return;
        _purchaseOpen = true;
        Screen?.ShowPurchase(argument);
        _purchaseDue = Settings.WaitForPlayer && Screen != null ? double.NaN : _world.Time.RealTimeAsDouble + Settings.CompletionDelay;
    }

    public void Call(string method, string argument)
    {
        Trace(method, argument);
        if (method == "showTip") Screen?.ShowToast(argument);
    }

    /// <summary>The player closed the video before its end: no reward.</summary>
    internal void CancelVideo()
    {
        if (double.IsNaN(_videoDue)) return;
        _videoDue = double.NaN;
        _world.Log.Info("host: video closed before its end, no reward");
    }

    /// <summary>The player's answer to the purchase dialog (or the timer's): success is reported only on confirm.</summary>
    internal void AnswerPurchase(bool confirmed)
    {
        if (!_purchaseOpen) return;
        _purchaseOpen = false;
        _purchaseDue = double.NaN;
        _screen?.HidePage(SimulatedHostScreen.Page.Purchase);
        if (confirmed) _bridge.SendMessage(Settings.Receiver, "buySuccess", "");
        else _world.Log.Info("host: purchase cancelled");
    }

    /// <summary>The player's answer to the exit confirmation: the application quits only on confirm.</summary>
    internal void AnswerExit(bool confirmed)
    {
        if (!_exitOpen) return;
        _exitOpen = false;
        _screen?.HidePage(SimulatedHostScreen.Page.Exit);
        if (confirmed) _world.Application.Quit();
        else _world.Log.Info("host: exit cancelled");
    }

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
