using System.Globalization;
using Quarrow.Engine;
using Quarrow.Game.Ads;

namespace Quarrow.Tools.Fuzz;

/// <summary>
/// Feeds generated messages to a live bridge with an action waiting. A message may be read or refused with the
/// reader's own exception, nothing else; a refused one runs no action and leaves the slot as it was, and a read one
/// runs the action exactly when it is a close (8 or 9) with the flag "1".
/// </summary>
public sealed class MessageFuzz
{
    public static readonly string[] RealMessages =
    [
        "{\"cmd\":\"8\",\"flag\":\"1\"}", "{\"cmd\":\"8\",\"flag\":\"0\"}", "{\"cmd\":\"9\",\"flag\":\"1\"}", "{\"cmd\":\"9\",\"flag\":\"0\"}",
        "{\"cmd\":\"6\",\"flag\":\"1\"}", "{\"cmd\":8,\"flag\":1}", "null", "", "{\"cmd\":\"2\",\"exit\":\"0\"}", "{\"cmd\":\"7\",\"name\":\"pause\"}",
    ];

    public long Inputs;
    public long Mutated;
    public long Generated;
    public long Read;
    public long Refused;
    public long Empty;
    public long Rewards;

    private AdsManagerInfo? bridge;

    /// <summary>Runs <paramref name="count"/> inputs; the first fault found is thrown with the input that caused it.</summary>
    public void Run(int seed, int count)
    {
        var sim = new Simulation((ulong)seed);
        sim.Scenes.Register("Fuzz", s => s.CreateObject("AdsManager").AddComponent<AdsManagerInfo>());
        sim.Scenes.LoadNow("Fuzz");
        bridge = AdsManagerInfo.Instance!;
        var maker = new InputMaker(seed, RealMessages);
        for (var i = 0; i < count; i++)
        {
            var input = maker.Next();
            (Mutated, Generated) = (maker.Mutated, maker.Generated);
            One(input);
        }
    }

    /// <summary>Reads one message into the bridge and checks what it did; true when the reader took it, false when it refused it.</summary>
    public bool One(string input)
    {
        if (bridge == null)
        {
            var sim = new Simulation(1);
            sim.Scenes.Register("Fuzz", s => s.CreateObject("AdsManager").AddComponent<AdsManagerInfo>());
            sim.Scenes.LoadNow("Fuzz");
            bridge = AdsManagerInfo.Instance!;
        }
        var ran = 0;
        Action pending = () => ran++;
        Inputs++;
        bridge.onRewardedSuccessful = pending;
        Dictionary<string, string>? members;
        try
        {
            members = BridgeMessage.Read(input);
        }
        catch (BridgeMessageException)
        {
            Refused++;
            bridge.ReceiveJavaMessage(input);
            Check(ran == 0 && ReferenceEquals(bridge.onRewardedSuccessful, pending) && bridge.isOpen, input, "a refused message changed the bridge");
            return false;
        }
        catch (Exception e)
        {
            throw new FuzzFault(input, $"the reader threw {e.GetType().Name}: {e.Message}");
        }
        bridge.ReceiveJavaMessage(input);
        if (members == null)
        {
            Empty++;
            Check(ran == 0 && ReferenceEquals(bridge.onRewardedSuccessful, pending), input, "an empty message changed the bridge");
            return true;
        }
        Read++;
        var reward = members.TryGetValue("cmd", out var c)
            && int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cmd)
            && (cmd == Const.CMD_CLOSE_VIEDO || cmd == Const.CMD_CLOSE_INTERSTITIAL)
            && members.TryGetValue(Const.FLAG, out var flag) && flag == Const.FLAG_TRUE;
        if (reward) Rewards++;
        Check(ran == (reward ? 1 : 0), input, $"the action ran {ran} time(s) for a message that {(reward ? "is" : "is not")} a reward");
        Check(reward ? bridge.onRewardedSuccessful == null : ReferenceEquals(bridge.onRewardedSuccessful, pending), input, "the slot is not as the message leaves it");
        return true;
    }

    private static void Check(bool ok, string input, string what)
    {
        if (!ok) throw new FuzzFault(input, what);
    }

    public override string ToString() =>
        $"bridge messages: {Inputs} inputs ({Mutated} mutated from real ones, {Generated} generated), {Read} read ({Rewards} rewards), {Empty} empty, {Refused} refused by the reader";
}

public sealed class FuzzFault : Exception
{
    public FuzzFault(string input, string what) : base($"{what}; input: \"{Escape(input)}\"")
    {
    }

    /// <summary>The input with every character outside printable ASCII as \\uXXXX, lone surrogates included.</summary>
    private static string Escape(string s) =>
        string.Concat(s.Select(c => c is >= ' ' and <= '~' and not '\\' and not '"' ? c.ToString() : $"\\u{(int)c:X4}"));
}
