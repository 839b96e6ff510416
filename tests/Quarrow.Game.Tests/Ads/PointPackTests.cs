/*
 * Checks that pressing a point pack button asks for a video over the bridge, and that points are
 * credited and saved only once the reward message comes back. Open builds the scene and returns a
 * Shop with the runner, the fake activity that records commands and gives answers, the bridge, the
 * state object and the buttons by kind. A typical test presses a button, lets the activity answer,
 * then steps a frame before it looks at points, settings or the saved file. The state object,
 * bridge and purchaser are also reached through static members, so a test uses them only after its
 * own Open.
 */
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Game.Ads;
using Quarrow.Game.State;
using static Quarrow.Game.Ads.IAPButtonScript;

namespace Quarrow.Game.Tests.Ads;

public class PointPackTests
{
    /// <summary>
    /// The answer that pays out. The same command with flag "0" stands for a video closed early and
    /// grants nothing.
    /// </summary>
    private const string Reward = "{\"cmd\":\"8\",\"flag\":\"1\"}";

    private sealed class Shop
    {
        public required HeadlessRunner Run;
        public required FakeActivity Other;
        public required AdsManagerInfo Bridge;
        public required GlobalControl State;
        public readonly Dictionary<IAPButton, IAPButtonScript> Buttons = new();

        /// <summary>
        /// Reads the settings file from disk on each use, so it proves that the points were written
        /// and not merely changed in memory.
        /// </summary>
        public int SavedPoints => SaveFiles.Read(SaveFiles.PathOf(Run.Folders.Persistent, SaveFiles.SettingsFileName)).xPoints;
    }

    /// <summary>A scene with the state object at 300 points, the bridge, the purchaser and one button of each kind, each with its label below it.</summary>
    private static Shop Open(Action<HeadlessRunner>? before = null)
    {
        var run = BridgeRig.Run(out var player);
        // Runs ahead of the scene load because the buttons read their counters when they are made;
        // settings seeded later would come too late.
        before?.Invoke(run);
        var buttons = new Dictionary<IAPButton, IAPButtonScript>();
        AdsManagerInfo? bridge = null;
        run.Load("Shop", sim =>
        {
            sim.Spawn(Quarrow.Game.Tests.State.StateFixture.Template(c => c.xPoints = 300));
            bridge = BridgeRig.Bridge(sim);
            sim.CreateObject("Purchaser").AddComponent<Purchaser>();
            foreach (var kind in Enum.GetValues<IAPButton>())
            {
                var t = new GameObject("Pack " + kind);
                var b = t.AddComponent<IAPButtonScript>();
                b.iAPButton = kind;
                var label = new GameObject("Label");
                label.AddComponent<TextField>().Text = "scene label";
                label.Transform.SetParent(t.Transform);
                buttons[kind] = sim.Spawn(t).GetComponent<IAPButtonScript>()!;
            }
        });
        // One frame runs before the Shop is filled, so the labels, the static control and the
        // player's activity are in place when a test starts.
        run.Step();
        var shop = new Shop { Run = run, Other = player.Activity!, Bridge = bridge!, State = GlobalControl.control };
        foreach (var (k, v) in buttons) shop.Buttons[k] = v;
        return shop;
    }

    /// <summary>
    /// Starting from 300 points, button2 adds 1000, button3 adds 2500 and button4 adds 4000, while
    /// button1 adds nothing and keeps its scene label. The last two values are the counters
    /// expected in settings that began without them; null means the key must still be absent.
    /// </summary>
    [Theory]
    [InlineData(IAPButton.button1, 300, "scene label", null, null)]
    [InlineData(IAPButton.button2, 1300, WatchVideoLabel, null, null)]
    [InlineData(IAPButton.button3, 2800, WatchVideoLabelLargerPacks, 2, null)]
    [InlineData(IAPButton.button4, 4300, WatchVideoLabelLargerPacks, null, 3)]
    public void A_watched_video_credits_the_pack_saves_the_points_at_once_and_writes_its_counter_back(IAPButton kind, int points, string label, int? button3, int? button4)
    {
        var shop = Open();
        using var _ = shop.Run;
        var button = shop.Buttons[kind];
        Assert.Equal(label, button.priceText!.Text);
        Assert.Same(button.font, button.priceText.Font);

        button.OnPressButton();
        Assert.Equal("{\"cmd\":\"6\"}", shop.Other.Commands[^1]);
        Assert.Contains(PressLogLine, shop.Run.Log.Entries.Select(e => e.Message));
        // The press alone sends the request and leaves the points at 300; the credit waits for the
        // answer.
        Assert.Equal(300, shop.State.xPoints);

        shop.Other.Answer(Reward);
        shop.Run.Step();
        Assert.Equal(points, shop.State.xPoints);
        // button1 credits nothing, so the saved file is read only for the other kinds.
        if (kind != IAPButton.button1) Assert.Equal(points, shop.SavedPoints);
        Assert.Equal(button3, shop.Run.Settings.HasKey(SettingsKeys.Button3) ? shop.Run.Settings.GetInt(SettingsKeys.Button3) : null);
        Assert.Equal(button4, shop.Run.Settings.HasKey(SettingsKeys.Button4) ? shop.Run.Settings.GetInt(SettingsKeys.Button4) : null);
    }

    [Fact]
    public void The_counters_keep_the_values_the_store_held_when_the_buttons_were_made()
    {
        // Uses 7 and 9, unlike the 2 and 3 that appear with empty settings, so a counter falling
        // back to its default would be noticed.
        var shop = Open(run =>
        {
            run.Settings.SetInt(SettingsKeys.Button3, 7);
            run.Settings.SetInt(SettingsKeys.Button4, 9);
        });
        using var _ = shop.Run;
        // A change after the buttons were made is written over by the value they read.
        shop.Run.Settings.SetInt(SettingsKeys.Button3, 100);
        // The two packs are pressed and answered in turn, since a second press before the reward
        // would replace the first.
        shop.Buttons[IAPButton.button3].OnPressButton();
        shop.Other.Answer(Reward);
        shop.Run.Step();
        shop.Buttons[IAPButton.button4].OnPressButton();
        shop.Other.Answer(Reward);
        shop.Run.Step();
        Assert.Equal(7, shop.Run.Settings.GetInt(SettingsKeys.Button3));
        Assert.Equal(9, shop.Run.Settings.GetInt(SettingsKeys.Button4));
        Assert.Equal(300 + 2500 + 4000, shop.State.xPoints);
    }

    [Fact]
    public void Two_presses_before_the_reward_credit_only_the_second_pack_once()
    {
        var shop = Open();
        using var _ = shop.Run;
        // The later press takes the place of the earlier one: 300 + 1000 = 1300, not 4300 or 5300.
        // The second answer finds nothing left to pay, and the missing Button4 key shows that the
        // replaced pack's action never ran.
        shop.Buttons[IAPButton.button4].OnPressButton();
        shop.Buttons[IAPButton.button2].OnPressButton();
        shop.Other.Answer(Reward);
        shop.Other.Answer(Reward);
        shop.Run.Step();
        Assert.Equal(1300, shop.State.xPoints);
        Assert.False(shop.Run.Settings.HasKey(SettingsKeys.Button4));
    }

    [Theory]
    [InlineData("an interstitial asked for before the reward", true, Reward)]
    [InlineData("a video closed before its end", false, "{\"cmd\":\"8\",\"flag\":\"0\"}")]
    [InlineData("no answer at all", false, null)]
    public void A_reward_that_does_not_arrive_for_the_press_grants_nothing(string why, bool interstitial, string? answer)
    {
        var shop = Open();
        using var _ = shop.Run;
        shop.Buttons[IAPButton.button2].OnPressButton();
        // The interstitial is requested between the press and the answer, so even a valid reward
        // message must no longer reach the pack.
        if (interstitial) AdsManagerInfo.Instance!.AddInsertScreenAds(() => { }, "pause");
        if (answer != null) shop.Other.Answer(answer);
        shop.Run.Step(3);
        Assert.True(shop.State.xPoints == 300, why);
        // A credit saves at once, so a missing settings file shows that no credit ran, not just
        // that the total looks unchanged.
        Assert.False(File.Exists(SaveFiles.PathOf(shop.Run.Folders.Persistent, SaveFiles.SettingsFileName)), why);
    }

    [Fact]
    public void A_second_purchaser_is_destroyed_and_the_first_keeps_serving_across_scenes()
    {
        var shop = Open();
        using var _ = shop.Run;
        // Kept from before the scene change, so the later checks compare the very same object and
        // not just any purchaser.
        var first = Purchaser.purchaserInstance!;
        shop.Run.Simulation.Scenes.Register("Next", sim => sim.CreateObject("Purchaser 2").AddComponent<Purchaser>());
        shop.Run.Simulation.Scenes.LoadScene("Next");
        shop.Run.Step(2);
        Assert.Same(first, Purchaser.purchaserInstance);
        Assert.Equal([first], shop.Run.Simulation.FindObjectsOfType<Purchaser>());
        // Called directly, without a video: 300 + 2500 = 2800. Reading the total from the file
        // shows that the surviving purchaser still reaches the state object and the save after the
        // scene change.
        first.Buy3rdPoints();
        Assert.Equal(2800, shop.SavedPoints);
    }

    [Fact]
    public void A_revive_or_heal_by_video_runs_its_own_action_once_on_the_reward()
    {
        var shop = Open();
        using var _ = shop.Run;
        var healed = 0;
        AdsManagerInfo.Instance!.PlayAdsVideo(() => healed++);
        shop.Other.Answer(Reward);
        shop.Run.Step();
        // A second reward without a new request must find no action waiting, so healed stays at 1
        // and no points are added either.
        shop.Other.Answer(Reward);
        shop.Run.Step();
        Assert.Equal(1, healed);
        Assert.Equal(300, shop.State.xPoints);
    }
}
