/*
 * Tests the ads bridge, AdsManagerInfo, against a fake native side that records the commands it is
 * sent. BridgeRig.Run builds a runner with that fake registered, and Start or Bridge spawns the
 * bridge, which sends its initialisation as it comes up. A request stores an action in one slot
 * and sends a command; a message coming back, either straight through ReceiveJavaMessage or
 * through the listener and an inbox emptied on the main thread, decides whether the action runs.
 * Tests append to a string or counter inside the action to see what ran and in which order.
 */
using Quarrow.Engine.Headless;
using Quarrow.Game.Ads;
using Quarrow.Game.State;
using static Quarrow.Game.Tests.Ads.BridgeRig;

namespace Quarrow.Game.Tests.Ads;

public class BridgeStartTests
{
    /// <summary>
    /// Whether initialisation was sent is remembered by each bridge, not globally: the second
    /// bridge logs False and sends again, while the repeated call on the first logs True and sends
    /// nothing. The newest bridge becomes Instance.
    /// </summary>
    [Fact]
    public void The_first_bridge_sends_the_initialisation_once_and_a_later_bridge_sends_it_again_and_takes_over()
    {
        using var run = Run(out var player);
        var first = Start(run);
        run.Step(2);
        Assert.Same(first, AdsManagerInfo.Instance);
        // The extra steps before this check show that running frames does not repeat the
        // initialisation.
        Assert.Equal(["{\"cmd\":\"2\",\"exit\":\"0\"}"], player.Activity!.Commands);
        Assert.NotNull(player.Activity.Listener);
        Assert.Equal(ExActivityListener.JavaInterface, player.Activity.Listener!.InterfaceName);

        // checkInit again on the same bridge logs True and sends nothing.
        first.checkInit();
        Assert.Single(player.Activity.Commands);

        var second = Bridge(run.Simulation, "AdsManager2");
        Assert.Same(second, AdsManagerInfo.Instance);
        Assert.Equal(["{\"cmd\":\"2\",\"exit\":\"0\"}", "{\"cmd\":\"2\",\"exit\":\"0\"}"], player.Activity.Commands);
        Assert.Equal(
            ["==================================checkInit False", "==================================checkInit True", "==================================checkInit False"],
            Lines(run, "==================================checkInit"));
    }

    [Fact]
    public void A_forced_exit_goes_out_as_exit_1()
    {
        using var run = Run(out var player);
        // This has to sit between the two calls: Run resets the switch flags, and Start already
        // sends the initialisation that carries the exit value.
        Const.forceToExit = true;
        Start(run);
        Assert.Equal(["{\"cmd\":\"2\",\"exit\":\"1\"}"], player.Activity!.Commands);
    }

    [Fact]
    public void The_bridge_survives_a_scene_load()
    {
        using var run = Run(out _);
        var bridge = Start(run);
        // The next scene builds nothing, so a bridge found after the load can only be the one
        // carried over.
        run.Simulation.Scenes.Register("Next", _ => { });
        run.Simulation.Scenes.LoadScene("Next");
        run.Step(2);
        Assert.False(bridge.IsDestroyed);
        Assert.Same(bridge, AdsManagerInfo.Instance);
    }
}

public class BridgeRequestTests
{
    /// <summary>
    /// A null action does not stop a request from being sent. The name is escaped as JSON, so its
    /// quotes and newline arrive as \" and \n and the command stays on one line.
    /// </summary>
    [Fact]
    public void Each_request_sends_its_command_after_the_initialisation()
    {
        using var run = Run(out var player);
        var bridge = Start(run);
        bridge.PlayAdsVideo(null);
        bridge.AddInsertScreenAds(null, "pause");
        bridge.AddInsertScreenAds(null, "say \"hi\"\n");
        bridge.ShowBanner(null);
        bridge.HideBanner(null);
        Assert.Equal(
            [
                "{\"cmd\":\"2\",\"exit\":\"0\"}", "{\"cmd\":\"6\"}", "{\"cmd\":\"7\",\"name\":\"pause\"}",
                "{\"cmd\":\"7\",\"name\":\"say \\\"hi\\\"\\n\"}", "{\"cmd\":\"10\"}", "{\"cmd\":\"11\"}",
            ],
            player.Activity!.Commands);
    }

    /// <summary>
    /// An action waits until cmd 8 or 9 arrives with a flag whose text is exactly 1, and running it
    /// empties the slot. Take "two presses, one reward": v stores a, c replaces it with c, the
    /// first reward runs c, and the second finds nothing, which leaves "c".
    /// </summary>
    public static TheoryData<string, string[], string> Slots => new()
    {
        // requests (v: video a, i: interstitial b, c: video c), then messages; what ran, in order
        { "video then its reward", ["v", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "a" },
        { "a second reward finds the slot empty", ["v", "{\"cmd\":\"8\",\"flag\":\"1\"}", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "a" },
        { "a later request takes the slot", ["v", "i", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "b" },
        { "an interstitial's close with flag 1 runs what waits", ["v", "{\"cmd\":\"9\",\"flag\":\"1\"}"], "a" },
        { "flag 0 leaves the action waiting", ["v", "{\"cmd\":\"8\",\"flag\":\"0\"}", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "a" },
        { "another command with flag 1 leaves it waiting", ["v", "{\"cmd\":\"6\",\"flag\":\"1\"}", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "a" },
        { "no flag leaves it waiting", ["v", "{\"cmd\":\"8\"}"], "" },
        { "no cmd leaves it waiting", ["v", "{\"flag\":\"1\"}"], "" },
        { "a flag that is not exactly 1", ["v", "{\"cmd\":\"8\",\"flag\":\"01\"}", "{\"cmd\":\"8\",\"flag\":\" 1\"}"], "" },
        { "numbers are read as their text", ["v", "{\"cmd\":8,\"flag\":1}"], "a" },
        { "two presses, one reward", ["v", "c", "{\"cmd\":\"8\",\"flag\":\"1\"}", "{\"cmd\":\"8\",\"flag\":\"1\"}"], "c" },
        { "a reward with no request", ["{\"cmd\":\"8\",\"flag\":\"1\"}"], "" },
        { "the message null", ["v", "null"], "" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void One_slot_holds_the_action_of_the_last_request(string why, string[] steps, string expected)
    {
        using var run = Run(out _);
        var bridge = Start(run);
        var ran = "";
        foreach (var step in steps)
        {
            switch (step)
            {
                case "v": bridge.PlayAdsVideo(() => ran += "a"); break;
                case "i": bridge.AddInsertScreenAds(() => ran += "b", "pause"); break;
                case "c": bridge.PlayAdsVideo(() => ran += "c"); break;
                // Any step that is not one of the three letters is a raw message, so "null" here
                // is the JSON text and not a missing string.
                default: bridge.ReceiveJavaMessage(step); break;
            }
        }
        // Compared through Assert.True so that a failure shows the row's description.
        Assert.True(expected == ran, why);
    }

    [Fact]
    public void The_message_null_or_nothing_writes_only_the_error_line()
    {
        using var run = Run(out _);
        var bridge = Start(run);
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        // The bridge has already logged lines while starting; the count lets the check look only
        // at what the three messages add.
        var before = run.Log.Entries.Count;
        bridge.ReceiveJavaMessage("null");
        bridge.ReceiveJavaMessage("");
        bridge.ReceiveJavaMessage(null);
        Assert.Equal(
            ["======================ReceiveJavaMessage erro null", "======================ReceiveJavaMessage erro ", "======================ReceiveJavaMessage erro "],
            run.Log.Entries.Skip(before).Select(e => e.Message));
        // The line says erro but is not logged at error level, which separates an empty message
        // from an unreadable one.
        Assert.Empty(run.Log.Errors);
        // Calls the reward directly to show that the three messages left the waiting action in its
        // slot.
        bridge.ReceiveVideoReward();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Messages refused as a whole, even where cmd and flag by themselves would earn the reward.
    /// They cover broken or trailing text, a top level that is not an object, values that are
    /// neither string nor number, a cmd that is not an int, and lone surrogates.
    /// </summary>
    public static TheoryData<string> Unreadable()
    {
        var data = new TheoryData<string>();
        data.Add("{");
        data.Add("not json");
        data.Add("[\"cmd\",\"8\"]");
        // A JSON string whose content happens to be a valid message; it must not be unwrapped and
        // read a second time.
        data.Add("\"{\\\"cmd\\\":\\\"8\\\",\\\"flag\\\":\\\"1\\\"}\"");
        data.Add("{\"cmd\":\"8\",\"flag\":true}");
        // The extra key x is not used by the reward, but a nested object there, or the null in the
        // next row, still spoils the message.
        data.Add("{\"cmd\":\"8\",\"flag\":\"1\",\"x\":{}}");
        data.Add("{\"cmd\":\"8\",\"flag\":\"1\",\"x\":null}");
        data.Add("{\"cmd\":\"eight\",\"flag\":\"1\"}");
        data.Add("{\"cmd\":\"8.0\",\"flag\":\"1\"}");
        // A number is taken as its written text, so 8.0 is refused just like "8.0", although a
        // bare 8 is accepted.
        data.Add("{\"cmd\":8.0,\"flag\":\"1\"}");
        data.Add("{\"cmd\":\"99999999999\",\"flag\":\"1\"}");
        data.Add("{\"cmd\":\"8\",\"flag\":\"1\"} trailing");
        data.Add("{\"cmd\":\"8\",\"flag\":\"1\",\"\\ud800\":\"1\"}");
        // A lone surrogate; the rows are not enumerated at discovery, which would carry them as UTF-8 and lose it.
        data.Add("{\"cmd\":\"8\",\"flag\":\"1\",\"x\":\"" + '\ud800' + "\"}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Unreadable), DisableDiscoveryEnumeration = true)]
    public void A_message_that_cannot_be_read_is_an_error_and_runs_nothing(string message)
    {
        using var run = Run(out _);
        var bridge = Start(run);
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        run.Log.Expect("The bridge");
        bridge.ReceiveJavaMessage(message);
        Assert.Equal(0, ran);
        Assert.Single(run.Log.Errors);
        // The slot is still there for the real reward.
        bridge.ReceiveJavaMessage("{\"cmd\":\"8\",\"flag\":\"1\"}");
        Assert.Equal(1, ran);
    }

    [Fact]
    public void With_the_master_switch_off_nothing_is_set_up_sent_or_kept()
    {
        using var run = Run(out var player);
        // The callback runs before the bridge is spawned, so it is already closed when it starts
        // and never reaches the native side.
        var bridge = Start(run, b => b.isOpen = false);
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        bridge.AddInsertScreenAds(() => ran++, "over");
        bridge.ShowBanner(() => ran++);
        bridge.ReceiveJavaMessage("{\"cmd\":\"8\",\"flag\":\"1\"}");
        // Even a direct reward runs nothing, because the requests above did not store their
        // actions.
        bridge.ReceiveVideoReward();
        Assert.Same(bridge, AdsManagerInfo.Instance);
        Assert.Empty(player.Activity!.Commands);
        Assert.Null(player.Activity.Listener);
        Assert.Null(bridge.jo);
        Assert.False(bridge.hasInit);
        Assert.Equal(0, ran);
        Assert.Empty(Lines(run, "==================================checkInit"));
    }

    [Fact]
    public void With_the_sponsor_layer_switched_off_requests_do_what_a_closed_bridge_does_until_it_is_back_on()
    {
        using var run = Run(out var player);
        var bridge = Start(run);
        Assert.False(SponsorLayerSwitch.Toggle(run.Settings));
        // The fallback of -1 tells a stored 0 apart from a setting that was never written.
        Assert.Equal(0, run.Settings.GetInt(SettingsKeys.SponsorLayer, -1));
        var ran = "";
        bridge.PlayAdsVideo(() => ran += "a");
        bridge.ReceiveJavaMessage("{\"cmd\":\"8\",\"flag\":\"1\"}");
        Assert.Equal("", ran);
        // The one command is the initialisation from Start; the request made while the layer was
        // off sent nothing.
        Assert.Single(player.Activity!.Commands);

        Assert.True(SponsorLayerSwitch.Toggle(run.Settings));
        bridge.PlayAdsVideo(() => ran += "b");
        bridge.ReceiveJavaMessage("{\"cmd\":\"8\",\"flag\":\"1\"}");
        // The result is "b" and not "ab": a request made while the layer is off is dropped, not
        // held until it is back on.
        Assert.Equal("b", ran);
        Assert.Equal("{\"cmd\":\"6\"}", player.Activity.Commands[^1]);
    }

    [Fact]
    public void Without_a_native_side_requests_do_nothing()
    {
        using var run = Run(out var player);
        // Cleared before Start, so the bridge gets null when it looks up the current activity and
        // never counts as initialised.
        player.Activity = null;
        var bridge = Start(run);
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        bridge.ReceiveVideoReward();
        Assert.Equal(0, ran);
        Assert.False(bridge.hasInit);
    }
}

/// <summary>
/// Covers messages arriving through the listener, which may be called from any thread. They wait in
/// a bounded inbox until run.Step handles them on the main thread, since actions touch game state.
/// </summary>
public class BridgeThreadTests
{
    [Fact]
    public void A_message_from_another_thread_waits_for_the_main_thread_and_runs_the_action_there()
    {
        using var run = Run(out var player);
        var bridge = Start(run);
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        bridge.PlayAdsVideo(() => ranOn.Add(Environment.CurrentManagedThreadId));

        var sender = new Thread(() => player.Activity!.Answer("{\"cmd\":\"8\",\"flag\":\"1\"}"));
        sender.Start();
        // The sender finishes before any step is run, so handing over a message does not wait for
        // the main thread.
        Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
        Assert.Empty(ranOn);

        run.Step();
        Assert.Equal([mainThread], ranOn);
        Assert.Single(Lines(run, "==============" + "{\"cmd\":\"8\""));
    }

    [Fact]
    public void Messages_are_handled_in_the_order_they_came()
    {
        using var run = Run(out var player);
        var bridge = Start(run);
        var ran = "";
        bridge.PlayAdsVideo(() => ran += "a");
        // Only the last of the four may run the action: flag 0 and cmd 6 leave it waiting, and
        // null merely writes a line. Handled out of order, the log lines below would differ.
        var sender = new Thread(() =>
        {
            player.Activity!.Answer("{\"cmd\":\"8\",\"flag\":\"0\"}");
            player.Activity.Answer("{\"cmd\":\"6\",\"flag\":\"1\"}");
            player.Activity.Answer(null);
            player.Activity.Answer("{\"cmd\":\"8\",\"flag\":\"1\"}");
        });
        sender.Start();
        Assert.True(sender.Join(TimeSpan.FromSeconds(30)));
        run.Step();
        Assert.Equal("a", ran);
        // Keeps the lines that echo a message and drops those starting with a longer run of equals
        // signs, such as the checkInit and error lines. The null message is echoed as the bare
        // prefix.
        var order = run.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("==============", StringComparison.Ordinal) && !m.StartsWith("===================", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            ["=============={\"cmd\":\"8\",\"flag\":\"0\"}", "=============={\"cmd\":\"6\",\"flag\":\"1\"}", "==============", "=============={\"cmd\":\"8\",\"flag\":\"1\"}"],
            order);
    }

    [Fact]
    public void A_flood_from_several_threads_never_blocks_them_keeps_what_fits_and_counts_the_rest()
    {
        using var run = Run(out var player);
        // A tiny inbox makes the overflow certain: 4 threads sending 5000 each give 20000
        // messages, of which 16 fit and 19984 are counted as dropped.
        var bridge = Start(run, b => b.inboxCapacity = 16);
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        const int threads = 4, each = 5000;
        var senders = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < each; i++) player.Activity!.Answer("{\"cmd\":\"8\",\"flag\":\"1\"}");
        })).ToList();
        senders.ForEach(t => t.Start());
        // The main thread takes nothing meanwhile: a sender that waited for room would never finish.
        Assert.All(senders, t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));

        run.Step();
        // All 16 kept messages are rewards, but the first empties the slot and the other 15 find
        // nothing to run.
        Assert.Equal(1, ran);
        Assert.Equal(16, Lines(run, "=============={").Length);
        Assert.Contains(run.Log.Entries, e => e.Message == $"{threads * each - 16} message(s) from the native side found the bridge's inbox full (16) and were dropped.");

        // Room again: the next messages go through.
        bridge.PlayAdsVideo(() => ran++);
        player.Activity!.Answer("{\"cmd\":\"8\",\"flag\":\"1\"}");
        run.Step();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_message_taken_by_an_older_bridge_goes_to_the_live_one()
    {
        using var run = Run(out var player);
        var first = Start(run);
        // Taken before the second bridge starts, because starting it hands the native side a new
        // listener.
        var oldListener = player.Activity!.Listener!;
        var second = Bridge(run.Simulation, "AdsManager2");
        var ran = "";
        second.PlayAdsVideo(() => ran += "b");
        // The old listener still accepts the call, and the message reaches the bridge that is now
        // Instance, where the action b is waiting.
        Assert.True(oldListener.Invoke("sendToVantor", new object?[] { "{\"cmd\":\"8\",\"flag\":\"1\"}" }));
        run.Step();
        Assert.Equal("b", ran);
        Assert.Null(first.onRewardedSuccessful);
    }
}
