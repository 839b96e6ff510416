/*
 * Checks what the share control captures, what it hands to the share sheet and what state it
 * leaves behind. Open builds a small paused level with a recording share sheet and a watching
 * screen reader as services, and ShareNow starts a share and runs the frame that completes it. The
 * reader notes the visible graphics and the time scale at the moment of capture, which a test
 * compares with Showing and the time scale afterwards. One test uses the real Level1 content
 * instead, and the click test builds its own runner with recorded audio.
 */
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Platform;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Ads;
using Quarrow.Game.Screens;
using Quarrow.Game.Tests.Audio;

namespace Quarrow.Game.Tests.Ads;

public class ShareTests
{
    private sealed class PauseMenu
    {
        public required HeadlessRunner Run;
        public required ShareButton Share;
        public required RecordingShareSheet Sheet;
        public required WatchingScreenReader Screen;

        /// <summary>
        /// Built from the runner's cache folder and the control's fixed file name, which is why
        /// repeated shares land on one file.
        /// </summary>
        public string Picture => Path.Combine(Run.Folders.Cache, ShareButton.FileName);

        /// <summary>
        /// Applies the same filter as WatchingScreenReader, so its result can be compared with a
        /// capture. An inactive object is not found at all, which keeps "Hidden panel" out although
        /// its image is enabled.
        /// </summary>
        public HashSet<string> Showing() => Run.Simulation.FindObjectsOfType<Graphic>().Where(g => g.Enabled).Select(g => g.GameObject.Name).ToHashSet();

        /// <summary>Starts the share and runs the frame it completes in.</summary>
        public void ShareNow()
        {
            Share.TakeSSAndShare();
            Run.Step();
        }
    }

    /// <summary>
    /// A paused level: the world's own image, the dimmer with a menu image, a title, a button text, an image switched
    /// off by the menu itself, a hidden panel, and the logo on the dimmer; the share control on the side.
    /// </summary>
    private static PauseMenu Open(bool withPauseScreen = true)
    {
        var run = new HeadlessRunner();
        var sheet = new RecordingShareSheet();
        var screen = new WatchingScreenReader(run.Simulation);
        // Both services are registered before the scene loads, so the share control finds the
        // doubles whenever it asks for them.
        run.Simulation.SetService<IShareSheet>(sheet);
        run.Simulation.SetService<IScreenReader>(screen);
        ShareButton? share = null;
        run.Load("Level", sim =>
        {
            sim.CreateObject("Health bar").AddComponent<Image>();
            if (withPauseScreen)
            {
                var pause = sim.CreateObject("PauseScreen").AddComponent<PauseScreen>();
                var dimmer = sim.CreateObject("Dimmer");
                dimmer.AddComponent<Image>();
                pause.blackScreen = dimmer;
                sim.CreateObject("Menu panel", dimmer.Transform).AddComponent<Image>();
                sim.CreateObject("Paused title", dimmer.Transform).AddComponent<TextField>().Text = "游戏暂停";
                sim.CreateObject("Resume text", dimmer.Transform).AddComponent<TextField>();
                // Switched off by the menu itself. A share that turned every graphic back on
                // afterwards, instead of only those it had hidden, would make this one show up.
                sim.CreateObject("Greyed icon", dimmer.Transform).AddComponent<Image>().Enabled = false;
                var hidden = sim.CreateObject("Hidden panel", dimmer.Transform);
                hidden.AddComponent<Image>();
                hidden.SetActive(false);
                // Its image starts enabled here; the frame stepped after loading is what turns it
                // off.
                var logo = sim.CreateObject("Logo", dimmer.Transform);
                logo.AddComponent<Image>();
                pause.quarrowLogo = logo;
            }
            share = sim.CreateObject("Share").AddComponent<ShareButton>();
        });
        run.Step();
        // Set after that first frame, so the objects start up in running time and the level is
        // frozen only when the test receives it.
        run.Simulation.Time.TimeScale = 0f;
        return new PauseMenu { Run = run, Share = share!, Sheet = sheet, Screen = screen };
    }

    /// <summary>
    /// The graphics visible while paused. "Greyed icon" is missing because its image is off,
    /// "Hidden panel" because its object is inactive, and "Logo" because it is shown only for a
    /// capture.
    /// </summary>
    private static readonly string[] MenuAsPaused = ["Dimmer", "Health bar", "Menu panel", "Paused title", "Resume text"];

    [Fact]
    public void The_logo_is_hidden_during_play()
    {
        var menu = Open();
        using var _ = menu.Run;
        Assert.Equal(MenuAsPaused.ToHashSet(), menu.Showing());
    }

    [Fact]
    public void In_a_level_built_from_the_content_the_logo_stays_hidden_through_play_a_pause_and_the_return_to_play()
    {
        // The share control that also hides the logo sits in the pause menu, which is off until the game is paused;
        // the logo must be off in the level's own data, or it covers the top of every level until the first pause.
        using var rig = new Screens.ScreenRig("Level1");
        var logo = rig.Pause.quarrowLogo?.GetComponent<Image>();
        Assert.NotNull(logo);
        Assert.False(logo.Enabled, "the logo shows during play");
        rig.Tap(Quarrow.Game.Setup.InputNames.Pause);
        // Thirty frames give the pause menu time to open, and later to close, before the logo is
        // checked again.
        rig.Step(30);
        Assert.True(rig.Pause.pausedScreenActive);
        Assert.False(logo.Enabled, "the logo shows on the pause menu");
        rig.Pause.ResumeGame();
        rig.Step(30);
        Assert.False(rig.Pause.pausedScreenActive);
        Assert.False(logo.Enabled, "the logo shows after the pause");
    }

    [Fact]
    public void A_share_captures_the_game_and_the_logo_without_the_menu_and_leaves_the_menu_and_the_freeze_as_they_were()
    {
        var menu = Open();
        using var _ = menu.Run;
        menu.ShareNow();

        // These values were noted inside the capture, so they show the state during the share,
        // which is already undone when ShareNow returns. Exactly one read is allowed.
        var (showing, timeScale) = Assert.Single(menu.Screen.Reads);
        Assert.Equal(["Health bar", "Logo"], showing.Order(StringComparer.Ordinal));
        // Time runs at 1 while the picture is taken and is back at 0 afterwards.
        Assert.Equal(1f, timeScale);
        Assert.Equal(MenuAsPaused.ToHashSet(), menu.Showing());
        Assert.Equal(0f, menu.Run.Simulation.Time.TimeScale);

        var (path, subject, text) = Assert.Single(menu.Sheet.Shared);
        Assert.Equal(menu.Picture, path);
        Assert.Equal("Quarrow - pixelart action", subject);
        Assert.Equal("This game is insane!\nCheck it out now on " + ShareButton.storeLink + "!", text);
        var png = PngFile.Read(File.ReadAllBytes(path));
        // Matches the reader's 3 by 2 picture; colour type 2 is plain RGB in the PNG format.
        Assert.Equal((3, 2, (byte)2), (png.Width, png.Height, png.ColorType));
        // The first byte counts the reads, so 1 means the first capture; the 200 in the last byte
        // shows that the pixel data reached the file through to its end.
        Assert.Equal(1, png.Rgb[0]);
        Assert.Equal(200, png.Rgb[^1]);
    }

    [Fact]
    public void Two_shares_in_a_row_overwrite_one_file_and_hand_over_the_same_path()
    {
        var menu = Open();
        using var _ = menu.Run;
        menu.ShareNow();
        menu.ShareNow();
        Assert.Equal(2, menu.Sheet.Shared.Count);
        Assert.Equal(menu.Sheet.Shared[0].Path, menu.Sheet.Shared[1].Path);
        // The listing covers the whole cache folder, so a leftover temporary or numbered copy
        // would fail here.
        Assert.Equal([menu.Picture], Directory.GetFiles(menu.Run.Folders.Cache));
        // The value 2 comes from the second read, which proves that the file holds the newer
        // picture and not the first one.
        Assert.Equal(2, PngFile.Read(File.ReadAllBytes(menu.Picture)).Rgb[0]);
        Assert.Equal(MenuAsPaused.ToHashSet(), menu.Showing());
    }

    [Fact]
    public void Without_a_pause_screen_the_screen_is_taken_as_it_is_and_the_game_is_frozen_after()
    {
        var menu = Open(withPauseScreen: false);
        using var _ = menu.Run;
        // A half speed tells the outcomes apart: the capture runs at 1, and afterwards the scale
        // is 0 and not the 0.5 it had before.
        menu.Run.Simulation.Time.TimeScale = 0.5f;
        menu.ShareNow();
        // With no pause screen there is no menu to hide and no logo to show, so the health bar is
        // the only graphic in the picture.
        Assert.Equal(["Health bar"], menu.Screen.Reads.Single().Showing);
        Assert.Equal(1f, menu.Screen.Reads.Single().TimeScale);
        Assert.Equal(0f, menu.Run.Simulation.Time.TimeScale);
        Assert.Single(menu.Sheet.Shared);
    }

    [Fact]
    public void A_click_only_plays_the_click_sound()
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        var sheet = new RecordingShareSheet();
        run.Simulation.SetService<IShareSheet>(sheet);
        var click = new AudioClip("click", 0.1f);
        ShareButton? share = null;
        run.Load("Level", sim =>
        {
            SoundRig.Build(sim);
            share = sim.CreateObject("Share").AddComponent<ShareButton>();
            share.buttonSound = click;
        });
        run.Step();
        // ClickShare is separate from TakeSSAndShare: it starts the sound but hands nothing to the
        // sheet and writes no picture.
        share!.ClickShare();
        run.Step();
        Assert.Equal([click], output.Started.Select(e => e.Clip));
        Assert.Empty(sheet.Shared);
        Assert.False(File.Exists(Path.Combine(run.Folders.Cache, ShareButton.FileName)));
    }
}
