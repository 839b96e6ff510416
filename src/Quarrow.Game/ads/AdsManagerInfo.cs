using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Platform;
using Quarrow.Engine.Storage;

namespace Quarrow.Game.Ads;

/// <summary>
/// The game's end of the bridge to the advertising side: it sends that side small JSON commands (show a rewarded
/// video, an interstitial, the banner) and turns the report of a video watched to its end into a call of the action
/// the requesting screen handed over. One action waits at a time: each request replaces the one before.
/// The other side answers through an <see cref="ExActivityListener"/> on a thread of its own; those messages wait in
/// a bounded inbox and are handled here, on the main thread, in the order they came.
/// </summary>
public sealed partial class AdsManagerInfo : Component
{
    /// <summary>The live bridge: the newest one created.</summary>
    public static AdsManagerInfo? Instance { get; private set; }

    /// <summary>The live bridge when it belongs to <paramref name="sim"/>, else null (a test's other simulation, a destroyed one).</summary>
    public static AdsManagerInfo? Of(Simulation sim) =>
        Instance is { } ads && !ads.IsDestroyed && ads.GameObject.Simulation == sim ? ads : null;

    /// <summary>The engine's player class on the native side.</summary>
    [NotData] public INativeClass? jc;

    /// <summary>The current activity, read from the player class's "currentActivity"; every command goes to it.</summary>
    [NotData] public INativeObject? jo;

    /// <summary>True once the initialisation command has been sent by this bridge.</summary>
    [NotData] public bool hasInit;

    /// <summary>The action of the last request, waiting for its reward. One slot only.</summary>
    [NotData] public Action? onRewardedSuccessful;

    /// <summary>The master switch: while false the native side is never set up and every request does nothing.</summary>
    public bool isOpen = true;

    /// <summary>How many messages from the other side may wait for the main thread; more are dropped and counted.</summary>
    public int inboxCapacity = MainThreadInbox<string?>.DefaultCapacity;

    // Where the listener posts; made when the bridge is created.
    private MainThreadInbox<string?>? inbox;

    protected override void OnCreated()
    {
        Instance = this;
        Simulation.KeepAcrossLoads(GameObject);
        inbox = new MainThreadInbox<string?>(Math.Max(1, inboxCapacity));
        if (!isOpen) return;
        jc = Simulation.Service<NativeClasses>()?.Find(NativeClasses.PlayerClass);
        jo = jc?.GetStatic("currentActivity");
        if (jo == null)
        {
            Log.Info("The bridge finds no activity on the native side; its requests do nothing.");
            return;
        }
        jo.Call("setListener", new ExActivityListener(inbox));
        checkInit();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Sends the initialisation command, once per bridge.</summary>
    public void checkInit()
    {
        Log.Info("==================================checkInit " + (hasInit ? "True" : "False"));
        if (hasInit) return;
        hasInit = true;
        Send(("cmd", Number(Const.NATIVE_CMD_INIT_AD)), ("exit", Const.forceToExit ? Const.FLAG_TRUE : Const.FLAG_FALSE));
    }

    /// <summary>Asks for a rewarded video; <paramref name="onSuccessful"/> runs when its reward is reported.</summary>
    public void PlayAdsVideo(Action? onSuccessful) => Request(onSuccessful, ("cmd", Number(Const.CMD_SHOW_VIEDO)));

    /// <summary>Asks for an interstitial named <paramref name="name"/> ("pause", "over", "1").</summary>
    public void AddInsertScreenAds(Action? onSuccessful, string name) =>
        Request(onSuccessful, ("cmd", Number(Const.CMD_SHOW_INTERSTITIAL)), ("name", name));

    public void ShowBanner(Action? onSuccessful) => Request(onSuccessful, ("cmd", Number(Const.CMD_SHOW_BANNER)));

    public void HideBanner(Action? onSuccessful) => Request(onSuccessful, ("cmd", Number(Const.CMD_HIDE_BANNER)));

    private void Request(Action? onSuccessful, params (string, string)[] command)
    {
        if (!IsOpenToRequests()) return;
        // The slot holds one action: an earlier one is dropped unrun.
        onRewardedSuccessful = onSuccessful;
        Send(command);
    }

    private bool IsOpenToRequests()
    {
        if (!isOpen || jo == null) return false;
        // The player may switch the sponsor layer off in the options: requests then do what a closed bridge does.
        return Simulation.Service<SettingsStore>() is not { } settings || SponsorLayerSwitch.IsOn(settings);
    }

    private void Send(params (string, string)[] command) => jo?.Call("receiveVantorMessage", BridgeMessage.Write(command));

    protected override void OnFrame()
    {
        if (inbox == null) return;
        while (inbox.TryTake(out var message))
        {
            Log.Info("==============" + message);
            // Each message goes to the live bridge, which may be a newer one than the bridge whose listener took it.
            (Instance ?? this).ReceiveJavaMessage(message);
        }
        var dropped = inbox.TakeDroppedCount();
        if (dropped > 0) Log.Warning($"{dropped} message(s) from the native side found the bridge's inbox full ({inbox.Capacity}) and were dropped.");
    }

    /// <summary>One message from the other side, on the main thread. Also reachable by name from that side.</summary>
    public void ReceiveJavaMessage(string? message)
    {
        Dictionary<string, string>? members;
        try
        {
            members = BridgeMessage.Read(message);
        }
        catch (BridgeMessageException e)
        {
            Log.Error($"The bridge cannot read the message {message}: {e.Message}");
            return;
        }
        if (members == null)
        {
            Log.Info("======================ReceiveJavaMessage erro " + message);
            return;
        }
        if (!members.TryGetValue("cmd", out var cmdText)) return;
        if (!int.TryParse(cmdText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cmd))
        {
            Log.Error($"The bridge's message {message} has a \"cmd\" that is not a whole number; nothing is run.");
            return;
        }
        if (cmd != Const.CMD_CLOSE_VIEDO && cmd != Const.CMD_CLOSE_INTERSTITIAL) return;
        if (members.TryGetValue(Const.FLAG, out var flag) && flag == Const.FLAG_TRUE) ReceiveVideoReward();
    }

    /// <summary>The reward of the waiting request: its action runs once and the slot empties. Reachable by name.</summary>
    public void ReceiveVideoReward()
    {
        var action = onRewardedSuccessful;
        // Emptied first: an action that asks for another video keeps that request's action waiting.
        onRewardedSuccessful = null;
        action?.Invoke();
    }

    private static string Number(int code) => code.ToString(CultureInfo.InvariantCulture);
}
