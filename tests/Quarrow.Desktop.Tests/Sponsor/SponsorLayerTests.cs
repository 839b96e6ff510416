/*
 * Checks the sponsor layer through the calls the game makes. The constructor registers the layer's
 * player class as a native class and then loads a scene with an AdsManagerInfo, the bridge the
 * tests call. A test asks for an ad, moves the layer's time by hand with Advance or ends the card
 * with Close, and calls Answered before it looks at callbacks and log, since answers are sent from
 * another thread and taken in by a frame. FolderOpenerTests stands apart and checks how a folder
 * path is handed to the program that opens it.
 */
using System.Diagnostics;
using Quarrow.Desktop.Sharing;
using Quarrow.Desktop.Sponsor;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Platform;
using Quarrow.Game.Ads;

namespace Quarrow.Desktop.Tests.Sponsor;

/// <summary>The sponsor layer behind the game's real bridge, in a headless run; only the drawing is left out.</summary>
public sealed class SponsorLayerTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly SponsorLayer layer;
    private readonly AdsManagerInfo bridge;

    public SponsorLayerTests()
    {
        layer = new SponsorLayer(run.Simulation.Log);
        var classes = new NativeClasses();
        classes.Register(NativeClasses.PlayerClass, new SponsorPlayerClass(new SponsorActivity(layer, run.Simulation.Log)));
        // Set before the scene loads, so the native classes are in place when the AdsManagerInfo
        // is created.
        run.Simulation.SetService(classes);
        AdsManagerInfo? made = null;
        run.Load("Room", sim => made = sim.CreateObject("AdsManager").AddComponent<AdsManagerInfo>());
        bridge = made!;
    }

    public void Dispose()
    {
        // The layer goes first because it was built on the runner's log.
        layer.Dispose();
        run.Dispose();
    }

    /// <summary>Waits until the layer's thread has sent <paramref name="count"/> answers, then runs a frame to take them in.</summary>
    private void Answered(int count)
    {
        var clock = Stopwatch.StartNew();
        // Sent counts from the layer's creation, not from the last call, so a test with two ads
        // waits for 2.
        while (layer.Answers.Sent < count)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the layer never answered");
            Thread.Sleep(1);
        }
        run.Step();
    }

    /// <summary>
    /// Picks the answer messages out of the log by their leading marker, in the order they were
    /// logged, leaving other entries aside.
    /// </summary>
    private string[] Received() => run.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("=============={", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_video_watched_to_its_end_answers_the_reward_from_the_layer_s_thread_and_the_action_runs_on_the_main_thread()
    {
        // Keeps the thread id of each call, so one comparison shows both that the action ran once
        // and on which thread.
        var ranOn = new List<int>();
        bridge.PlayAdsVideo(() => ranOn.Add(Environment.CurrentManagedThreadId));
        var card = Assert.IsType<SponsorCard>(layer.Card);
        Assert.Equal(SponsorCardKind.Video, card.Kind);
        Assert.True(layer.CoversGame);

        // A tenth of a second is left and shows as 1, so the countdown rounds up.
        layer.Advance(SponsorLayer.VideoSeconds - 0.1);
        Assert.Equal(1, card.SecondsLeft);
        // Now 0.1 seconds past the end: the video is finished, but the card stays up for
        // RewardShownSeconds more.
        layer.Advance(0.2);
        Assert.True(card.Finished);
        Assert.Same(card, layer.Card); // the reward shows for a moment
        layer.Advance(SponsorLayer.RewardShownSeconds);
        Assert.Null(layer.Card);

        Answered(1);
        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);
        Assert.Equal(["=============={\"cmd\":\"8\",\"flag\":\"1\"}"], Received());
    }

    /// <summary>
    /// The two ends of the range: closed at once, and closed a hundredth of a second too early.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(SponsorLayer.VideoSeconds - 0.01)]
    public void A_video_closed_before_its_end_answers_flag_0_and_earns_nothing(double watched)
    {
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        layer.Advance(watched);
        layer.Close();
        Assert.Null(layer.Card);
        Answered(1);
        Assert.Equal(0, ran);
        Assert.Equal(["=============={\"cmd\":\"8\",\"flag\":\"0\"}"], Received());
    }

    [Fact]
    public void Closing_a_video_that_has_shown_its_reward_still_pays_it()
    {
        var ran = 0;
        bridge.PlayAdsVideo(() => ran++);
        // Exactly the full length earns the reward, and the card is still up, so Close acts on an
        // open card.
        layer.Advance(SponsorLayer.VideoSeconds);
        layer.Close();
        Answered(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void An_interstitial_closes_by_itself_or_by_the_player_and_is_never_a_reward()
    {
        var ran = 0;
        bridge.AddInsertScreenAds(() => ran++, "over");
        Assert.Equal(("over", SponsorCardKind.Interstitial), (layer.Card!.Name, layer.Card.Kind));
        // The first card runs out of time and the second is closed by hand; both must answer with
        // flag 0.
        layer.Advance(SponsorLayer.InterstitialSeconds);
        Assert.Null(layer.Card);
        bridge.AddInsertScreenAds(() => ran++, "pause");
        layer.Close();
        Answered(2);
        Assert.Equal(0, ran);
        Assert.Equal(["=============={\"cmd\":\"9\",\"flag\":\"0\"}", "=============={\"cmd\":\"9\",\"flag\":\"0\"}"], Received());
    }

    [Fact]
    public void The_banner_follows_show_and_hide_without_covering_the_game_or_answering()
    {
        bridge.ShowBanner(null);
        Assert.True(layer.BannerShown);
        Assert.False(layer.CoversGame);
        bridge.HideBanner(null);
        Assert.False(layer.BannerShown);
        // A frame is run so that an answer, had one been on its way, gets a chance to show.
        run.Step();
        Assert.Equal(0, layer.Answers.Sent);
    }

    [Fact]
    public void The_desktop_share_sheet_tells_the_player_where_the_picture_is_for_a_while()
    {
        var path = Path.Combine(run.Folders.Cache, ShareButton.FileName);
        // openFolder is false so that the test starts no file manager.
        new DesktopShareSheet(layer, run.Simulation.Log, openFolder: false).Share(path, ShareButton.Subject, ShareButton.ShareText);
        Assert.Equal(path, layer.SavedScreenshot);
        Assert.Contains(run.Log.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
        layer.Advance(SponsorLayer.NoticeSeconds - 0.1);
        Assert.Equal(path, layer.SavedScreenshot);
        // The two steps add up to NoticeSeconds + 0.1, just past the moment the notice goes.
        layer.Advance(0.2);
        Assert.Null(layer.SavedScreenshot);
    }

    [Fact]
    public void With_the_layer_switched_off_in_the_options_nothing_shows()
    {
        // The layer already exists here, so the setting has to take effect without building it
        // anew.
        SponsorLayerSwitch.Toggle(run.Settings);
        bridge.PlayAdsVideo(() => { });
        bridge.ShowBanner(null);
        Assert.Null(layer.Card);
        Assert.False(layer.BannerShown);
    }
}

/// <summary>
/// Folder names with spaces, quotes and shell syntax must reach the opener unchanged, whichever
/// program it is.
/// </summary>
public class FolderOpenerTests
{
    [Theory]
    [InlineData("/tmp/Quarrow cache")]
    [InlineData("/tmp/q\"; rm -rf ~ #")]
    [InlineData("/tmp/$(reboot)/`id`")]
    public void The_opener_gets_the_full_folder_path_as_one_argument_and_no_shell(string folder)
    {
        foreach (var program in new[] { "/usr/bin/xdg-open", "explorer.exe", "open" })
        {
            var info = FolderOpener.StartInfo(program, folder);
            Assert.False(info.UseShellExecute);
            Assert.Equal(program, info.FileName);
            // Each ArgumentList entry arrives as one argument, so characters such as $( and ; stay
            // part of the name.
            Assert.Equal([Path.GetFullPath(folder)], info.ArgumentList);
            // Process.Start refuses a start info that has both Arguments and ArgumentList filled.
            Assert.Equal("", info.Arguments);
        }
    }
}
