/*
 * Gives game code one entry point to the host: queries return a value, commands are sent on
 * without a result, and video and purchase requests take a callback. Queries go through `Query`,
 * which picks between a fixed test answer, the cached field and the host's answer. Requests hang
 * their callback on `rewardEvent` or `orderEvent` before the host is called; outside the host path
 * the event is invoked on the spot. Callers reach the registered component through `Live`, so its
 * `OnCreate` has to run first.
 */
using System.Globalization;
using Skyburst.Engine.Events;
using Skyburst.Engine.Platform;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Platform;

namespace Skyburst.Game.Publisher;

/// <summary>
/// The one component that talks to the host application: queries, commands and requests that complete through the
/// host's callbacks. In test mode, or off Android, no host call is made and requests complete at once.
/// </summary>
public sealed class Constant : Component
{
    public static Constant? instance { get => GameSlots.Current.Constant; set => GameSlots.Current.Constant = value; }

    /// <summary>The registered bridge while its object lives, else null (so callers can use <c>?.</c>).</summary>
    public static Constant? Live => IsAlive(instance) ? instance : null;

    public bool isTest = true;
    public int nStatus;
    public bool bAdProj = true;
    public bool bReward = true;
    public bool bOrder;
    public int nPlan;
    public string? sChannel = "xiaomi";
    public int nAge = 8;
    public SceneEvent? rewardEvent;
    public SceneEvent? orderEvent;

    // The listeners the last video and purchase requests attached; scene-bound calls on the events stay.
    private Action? _videoListener;
    private Action? _payListener;

    /// <summary>
    /// Evaluated anew on each use, so a change to `isTest` takes effect with the next call.
    /// </summary>
    private bool OnHost => !isTest && World.Application.Platform == RuntimePlatform.Android;

    protected override void OnCreate()
    {
        World.Log.Info("Constant Start");
        // The first bridge registers itself and a later one does not displace it.
        if (instance == null) instance = this;
        HostEndNotice.Install(World);
        // Events already configured keep their bound calls; only missing ones are created.
        rewardEvent ??= new SceneEvent();
        orderEvent ??= new SceneEvent();
    }

    public IHostActivity getAndroidJo() => HostBridge.Of(World)?.Activity ?? NoHostActivity.Shared;

    public void androidJni(string name) => getAndroidJo().Call(name);

    public int getStatus() => Query("getStatus" + Num(nStatus), 0, ref nStatus, "getStatus", AskInt);

    public bool getAdProj() => Query("getAdProj" + Flag(bAdProj), false, ref bAdProj, "getAdProj", AskBool);

    public bool getReward() => Query("getReward：" + Flag(bReward), false, ref bReward, "getReward", AskBool);

    public bool getOrder() => Query("getOrder：" + Flag(bOrder), false, ref bOrder, "getOrder", AskBool);

    public string? getChannel() => Query("getChannel：" + sChannel, "none", ref sChannel, "getChannel", AskString);

    public int getAge() => Query("getAge：" + Num(nAge), 18, ref nAge, "getAge", AskInt);

    public int getPlan() => Query("getPlan" + Num(nPlan), 0, ref nPlan, "getPlan", AskInt);

    private static readonly Func<IHostActivity, string, int> AskInt = static (h, m) => h.CallInt(m);
    private static readonly Func<IHostActivity, string, bool> AskBool = static (h, m) => h.CallBool(m);
    private static readonly Func<IHostActivity, string, string?> AskString = static (h, m) => h.CallString(m);

    /// <summary>Logs with the cached value; test mode answers fixed values, the host's answers are cached.</summary>
    private T Query<T>(string logLine, T testValue, ref T cached, string method, Func<IHostActivity, string, T> ask)
    {
        // The line was built before the host is asked, so it shows the previous value. With `nAge`
        // at 8, `getAge` logs 8, then returns 18 in test mode, 8 off Android, or the host's
        // answer, which replaces the 8.
        Log(logLine);
        // Leaves the cached field untouched, so the configured value survives test mode.
        if (isTest) return testValue;
        if (OnHost) cached = ask(getAndroidJo(), method);
        return cached;
    }

    public void exit()
    {
        Log("exit");
        // Test mode quits the application itself; outside it and off Android, the request is only
        // logged.
        if (isTest) World.Application.Quit();
        else if (OnHost) androidJni("exit");
    }

    public void moreGame() => Command("moreGame", logInTest: true);

    /// <summary>The customer-service page of the host (the channels with a customer-service button).</summary>
    public void kefu() => Command("kefu", logInTest: true);

    public void clickAge() => Command("clickAge", logInTest: true);

    public void clickYS() => Command("clickYS", logInTest: false);

    public void wuchu() => Command("wuchu", logInTest: false);

    public void openNativeIcon() => Command("openNativeIcon", logInTest: false);

    public void closeNativeIcon() => Command("closeNativeIcon", logInTest: false);

    public void showTip(string s)
    {
        if (isTest) return;
        Log("showTip：" + s);
        if (OnHost) getAndroidJo().Call("showTip", s);
    }

    public void changeState(int num)
    {
        // Logged in test mode too, unlike `showTip`, which returns before its log line.
        Log("changeState" + Num(num));
        if (OnHost) getAndroidJo().Call("changeState", num);
    }

    public void openVideo(Action call)
    {
        Log("openVideo");
        var ev = rewardEvent ??= new SceneEvent();
        // Attached before the host call or the invoke, so the callback is in place whenever
        // completion arrives.
        Attach(ev, ref _videoListener, call);
        if (OnHost) getAndroidJo().Call("openVideo");
        else ev.Invoke(World.Log);
    }

    public void pay(int num, Action call)
    {
        Log("pay" + Num(num));
        var ev = orderEvent ??= new SceneEvent();
        Attach(ev, ref _payListener, call);
        // `num` reaches only the log and the host; the callback is not told which item was paid
        // for.
        if (OnHost) getAndroidJo().Call("pay", num);
        else ev.Invoke(World.Log);
    }

    private static void Attach(SceneEvent ev, ref Action? slot, Action call)
    {
        // Drops the previous request's callback, so one completion does not also run an older one.
        // The current callback stays attached after completing, until the next request of its
        // kind.
        if (slot is not null) ev.RemoveListener(slot);
        slot = () => call();
        ev.AddListener(slot);
    }

    private void Command(string name, bool logInTest)
    {
        if (isTest)
        {
            if (logInTest) Log(name);
            return;
        }
        Log(name);
        if (OnHost) androidJni(name);
    }

    private void Log(string line) => World.Log.Info(line);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool b) => b ? "True" : "False";
}
