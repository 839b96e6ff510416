using System.Collections.Concurrent;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Platform;
using Quarrow.Game.Ads;

namespace Quarrow.Game.Tests.Ads;

/// <summary>The other side of the bridge as a test sees it: the commands it was sent and the listener it was given.</summary>
public sealed class FakeActivity : INativeObject
{
    public List<string> Commands { get; } = new();
    public NativeProxy? Listener { get; private set; }
    public List<string> UnknownCalls { get; } = new();

    public void Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "setListener":
                Listener = (NativeProxy)args[0]!;
                break;
            case "receiveVantorMessage":
                Commands.Add((string)args[0]!);
                break;
            default:
                UnknownCalls.Add(method);
                break;
        }
    }

    /// <summary>Answers as the other side does: through the listener, by method name.</summary>
    public void Answer(string? message) => Assert.True(Listener!.Invoke("sendToVantor", new object?[] { message }));
}

public sealed class FakePlayerClass : INativeClass
{
    public FakeActivity? Activity { get; set; } = new();

    public INativeObject? GetStatic(string field) => field == "currentActivity" ? Activity : null;
}

public static class BridgeRig
{
    /// <summary>A runner whose platform offers the player class; the switch flags start as a new process has them.</summary>
    public static HeadlessRunner Run(out FakePlayerClass player)
    {
        Const.ResetSwitchFlags();
        var run = new HeadlessRunner();
        player = new FakePlayerClass();
        var classes = new NativeClasses();
        classes.Register(NativeClasses.PlayerClass, player);
        run.Simulation.SetService(classes);
        return run;
    }

    public static AdsManagerInfo Bridge(Simulation sim, string name = "AdsManager", Action<AdsManagerInfo>? set = null)
    {
        var t = new GameObject(name);
        var b = t.AddComponent<AdsManagerInfo>();
        set?.Invoke(b);
        return sim.Spawn(t).GetComponent<AdsManagerInfo>()!;
    }

    public static AdsManagerInfo Start(HeadlessRunner run, Action<AdsManagerInfo>? set = null)
    {
        AdsManagerInfo? bridge = null;
        run.Load("Start", sim => bridge = Bridge(sim, set: set));
        return bridge!;
    }

    public static string[] Lines(HeadlessRunner run, string prefix) =>
        run.Log.Entries.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).ToArray();
}
