using Quarrow.Game.Ads;

namespace Quarrow.Tools.Fuzz;

/// <summary>
/// Feeds generated reply bodies to the switch reply reader as the request does: read, decide, apply. A body may be
/// refused with the reader's own exception only, and a refused body leaves every switch flag as it was.
/// </summary>
public sealed class SwitchReplyFuzz
{
    private static readonly string[] RealReplies =
    [
        "{\"gameid\":\"1079\",\"gamename\":\"Quarrow\",\"platid\":\"1117\",\"platname\":\"desk\",\"status\":\"1\",\"data\":{\"1002\":{\"status\":\"1\"},\"1011\":{\"status\":\"0\"},\"1014\":{\"status\":\"1\"}},\"Versionnumber\":\"1100\"}",
        "{\"status\":\"0\"}",
        "{\"status\":\"1\",\"data\":{}}",
        "{\"status\":\"1\",\"data\":{\"1011\":{\"status\":\"1\"}}}",
    ];

    public static IEnumerable<string> RealBodies => RealReplies.Select(r => System.Text.Json.JsonSerializer.Serialize(r)).Concat(RealReplies);

    public long Inputs;
    public long Mutated;
    public long Generated;
    public long Applied;
    public long Changing;
    public long Refused;

    public void Run(int seed, int count)
    {
        var maker = new InputMaker(seed, RealBodies);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var input = maker.Next();
                (Mutated, Generated) = (maker.Mutated, maker.Generated);
                One(input);
            }
        }
        finally
        {
            Const.ResetSwitchFlags();
        }
    }

    /// <summary>Reads, decides and applies one reply body and checks the flags; true when it was applied, false when refused.</summary>
    public bool One(string input)
    {
        // Flags that differ from every value a reply could set, so a change shows whichever way it goes.
        var before = Flip(Inputs);
        Inputs++;
        try
        {
            var changes = SwitchReply.Decide(SwitchReply.Read(input));
            changes.Apply();
            Applied++;
            if (!Flags().SequenceEqual(before)) Changing++;
            Check(Flags(), before, changes, input);
            return true;
        }
        catch (SwitchReplyException)
        {
            Refused++;
            if (!Flags().SequenceEqual(before)) throw new FuzzFault(input, "a refused reply changed a flag");
            return false;
        }
        catch (Exception e) when (e is not FuzzFault)
        {
            throw new FuzzFault(input, $"the reader threw {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool[] Flip(long i)
    {
        Const.ResetSwitchFlags();
        var on = (i & 1) == 0;
        Const.adShow = false;
        Const.permanent_banner = on;
        Const.forceToExit = !on;
        Const.autoVedio = on;
        Const.inference_status = on;
        return Flags();
    }

    private static bool[] Flags() =>
    [
        Const.adShow, Const.permanent_banner, Const.inference_status, Const.little_native_ad, Const.box_status, Const.table_screen,
        Const.table_screen_rate == 50, Const.interstitialRate == 0, Const.notchHeight == 0, Const.forceToExit, Const.excludeForce, Const.autoVedio,
    ];

    /// <summary>An applied reply changes only the four flags a reply sets, each to what it decided.</summary>
    private static void Check(bool[] after, bool[] before, SwitchChanges c, string input)
    {
        bool Expect(int index, bool? decided) => after[index] == (decided ?? before[index]);
        var ok = Expect(0, c.adShow) && Expect(1, c.permanent_banner) && Expect(9, c.forceToExit) && Expect(11, c.autoVedio);
        foreach (var untouched in new[] { 2, 3, 4, 5, 6, 7, 8, 10 }) ok &= after[untouched] == before[untouched];
        if (!ok) throw new FuzzFault(input, "an applied reply changed a flag it does not name");
    }

    public override string ToString() =>
        $"switch replies: {Inputs} inputs ({Mutated} mutated from real ones, {Generated} generated), {Applied} read ({Changing} changed a flag), {Refused} refused by the reader";
}
