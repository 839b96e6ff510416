/*
 * Checks the options panel inside the running main menu: what each toggle does to the shared
 * GlobalControl state, and which icon and description follow. It also covers the difficulty
 * carried over into a level and the display and controls pages. The last two depend on services
 * that the tests register through MenuRun's before callback, using the small fakes OneAction and
 * FixedDisplay. State changes with the click itself, while icons are generally read after a
 * further step. Tests that change the language set it back to English at the end, because it is
 * shared beyond one menu.
 */
using Quarrow.Engine.Interface;
using Quarrow.Engine.Storage;
using Quarrow.Game.Enemies;
using Quarrow.Game.Localization;
using Quarrow.Game.Screens;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Level;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The options panel as the main menu holds it: its toggles, icons and description line, and the difficulty.</summary>
public class OptionsTests
{
    /// <summary>
    /// Ends with a slash so that a button's name can be added directly.
    /// </summary>
    private const string Panel = "Options/Page/Panel/";

    private static string? Icon(MenuRun menu, string button) => menu.Part(Panel + button + "/Icon").GetComponent<Image>()!.Sprite?.Name;

    /// <summary>
    /// Null means that the line is hidden, which keeps it apart from a line that is shown but
    /// empty. The pattern always matches and only serves to look the object up once.
    /// </summary>
    private static string? Description(MenuRun menu) =>
        menu.Part(Panel + "Description") is var d && d.ActiveSelf ? d.GetComponent<TextField>()!.Text : null;

    [Fact]
    public void Graphics_toggles_between_quality_one_and_zero_with_its_icon_and_its_fixed_texts()
    {
        using var menu = new MenuRun();
        var state = GlobalControl.control;
        // Both fields are set by hand so that the first click has a known direction. Quality 0
        // goes with the high icon and graphicsOptimized false, quality 1 with the low icon and
        // true.
        state.qualityLevel = 0;
        state.graphicsOptimized = false;
        // A step lets the panel redraw its icon from the values just written.
        menu.Run.Step();
        Assert.Equal("icon_quality_high", Icon(menu, "Graphics"));
        menu.Click(Panel + "Graphics");
        menu.Run.Step();
        Assert.Equal((1, true), (state.qualityLevel, state.graphicsOptimized));
        Assert.Equal("icon_quality_low", Icon(menu, "Graphics"));
        Assert.Equal("较低的图形设置", Description(menu));
        menu.Click(Panel + "Graphics");
        menu.Run.Step();
        Assert.Equal((0, false), (state.qualityLevel, state.graphicsOptimized));
        Assert.Equal("icon_quality_high", Icon(menu, "Graphics"));
        Assert.Equal("较高的图形设置", Description(menu));
    }

    [Fact]
    public void Sound_and_music_flip_their_flags_to_exact_values_and_hide_the_description()
    {
        using var menu = new MenuRun();
        var state = GlobalControl.control;
        // A volume between the ends shows that the toggle does not remember it: 0.3 goes to 0 when
        // switched off and comes back as 1.
        state.sounds = 0.3f;
        state.soundsOff = false;
        // Brings the description up first, so that finding it hidden after the sound click means
        // something.
        menu.Click(Panel + "Graphics");
        menu.Click(Panel + "Sound");
        menu.Run.Step();
        Assert.Equal((0f, true), (state.sounds, state.soundsOff));
        Assert.Equal("icon_sound_off", Icon(menu, "Sound"));
        Assert.Null(Description(menu));
        menu.Click(Panel + "Sound");
        Assert.Equal((1f, false), (state.sounds, state.soundsOff));
        // The starting value is read instead of assumed. After the click musicOff is its opposite
        // and music equals the old musicOff, so the two flags stay opposite to each other.
        var musicWas = state.musicOff;
        menu.Click(Panel + "Music");
        menu.Run.Step();
        Assert.Equal(!musicWas, state.musicOff);
        Assert.Equal(musicWas, state.music);
        Assert.Equal(state.musicOff ? "icon_music_off" : "icon_music", Icon(menu, "Music"));
    }

    [Fact]
    public void Unpinning_the_joystick_says_so_in_the_language_and_swaps_its_icon()
    {
        using var menu = new MenuRun();
        // The rest of the test relies on the joystick starting out fixed, so that the first click
        // frees it and the second pins it again.
        Assert.True(GlobalControl.control.joystickStaysInFixedPosition);
        Assert.Equal("icon_joystick_fixed", Icon(menu, "Joystick"));
        menu.Click(Panel + "Joystick");
        Assert.False(GlobalControl.control.joystickStaysInFixedPosition);
        Assert.Equal(Locale.Text("joystickUnpined"), Description(menu));
        Assert.Equal("icon_joystick_free", Icon(menu, "Joystick"));
        menu.Click(Panel + "Joystick");
        Assert.Equal(Locale.Text("joystickPined"), Description(menu));
    }

    /// <summary>
    /// Each row gives the button, the number stored for it and the health an enemy then has in
    /// Level1.
    /// </summary>
    [Theory]
    [InlineData("Easy", 1, 7)]
    [InlineData("Normal", 2, 12)]
    [InlineData("Hardcore", 3, 22)]
    public void A_difficulty_chosen_in_the_menu_is_saved_at_once_and_sets_the_enemies_of_the_next_level(string button, int stored, int health)
    {
        var folder = MenuRun.NewFolder();
        try
        {
            // The path is kept outside the inner block because the settings file is read after the
            // menu has been disposed.
            string persistent;
            // The menu is closed before the level opens the same folder, so the level can learn
            // the difficulty only from what was saved.
            using (var menu = new MenuRun(folder))
            {
                persistent = menu.Run.Folders.Persistent;
                // Puts a known text on the description line, so the check below can tell that
                // choosing a difficulty left it alone.
                menu.Click(Panel + "Graphics");
                menu.Click(Panel + button);
                menu.Run.Step();
                // The description line is left as it was, and the check marks only the chosen difficulty.
                Assert.Equal("较低的图形设置", Description(menu));
                // Compares the three marks as one row: for a stored 2 it must be false, true,
                // false.
                Assert.Equal(new[] { stored == 1, stored == 2, stored == 3 },
                    new[] { "Easy", "Normal", "Hardcore" }.Select(b => menu.Part(Panel + b + "/Mark").ActiveSelf));
            }
            // Written to the file the moment it was chosen: a fresh store reads it.
            Assert.Equal(stored, new SettingsStore(Path.Combine(persistent, "settings.cfg")).GetInt(SettingsKeys.Difficulty));
            // Assigned inside the callback that spawns the enemy, so it has a value by the time
            // the health is read.
            Enemy enemy = null!;
            using var level = new LevelRig("Level1", withPlayer: false, dataFolder: folder,
                more: (r, sim) => enemy = r.Enemy(sim, new System.Numerics.Vector3(30f, 30f, 0f)).GetComponent<Enemy>()!);
            level.Step();
            Assert.Equal(health, enemy.healthPoints);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_display_and_controls_pages_speak_the_language_chosen_since_the_scene_loaded()
    {
        using var menu = new MenuRun(before: run =>
        {
            // Both services have to be in place before the scene loads.
            run.Simulation.SetService<IDisplayOptions>(new FixedDisplay());
            run.Simulation.SetService<IControlsOptions>(new OneAction());
        });
        try
        {
            // The menu was loaded under another language, so the pages must fetch their texts when
            // they open and not keep those from the load.
            LocalizeBase.SetCurrentLanguage(menu.Sim, (int)SystemLanguage.Russian);
            menu.Click(Panel + "Display");
            menu.Run.Step();
            Assert.Equal(Locale.Text("options_off"), menu.Part("Options/Display/Panel/FullScreen/Value").GetComponent<TextField>()!.Text);
            // Comparing with Locale alone would pass even if the language had not changed, since
            // both sides would be wrong together. The literal word rules that out.
            Assert.Equal("Выкл", Locale.Text("options_off"));
            Assert.Equal(Locale.Text("options_scale_sharp_note"), menu.Part("Options/Display/Panel/Note").GetComponent<TextField>()!.Text);
            menu.Click("Options/Display/Panel/Back");
            menu.Click(Panel + "Controls");
            menu.Run.Step();
            Assert.Equal(Locale.Text(ControlsPage.LabelKey("Fire")), menu.Part("Options/Controls/Panel/Rows/Row Fire/Text").GetComponent<TextField>()!.Text);
            // The key name comes from OneAction, which answers Space for whatever action it is
            // asked about.
            Assert.Equal("Space", menu.Part("Options/Controls/Panel/Rows/Row Fire/Value").GetComponent<TextField>()!.Text);
        }
        finally
        {
            // Runs while the menu is still alive, since its using ends after this block, so the
            // simulation can still be passed in.
            LocalizeBase.SetCurrentLanguage(menu.Sim, (int)SystemLanguage.English);
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Turkish)]
    public void Pressing_a_row_of_the_controls_page_names_the_action_waiting_for_its_key(SystemLanguage language)
    {
        // Kept in a variable so that the test can read which action the page is listening for.
        var controls = new OneAction();
        using var menu = new MenuRun(before: run =>
        {
            run.Simulation.SetService<IDisplayOptions>(new FixedDisplay());
            run.Simulation.SetService<IControlsOptions>(controls);
        });
        try
        {
            LocalizeBase.SetCurrentLanguage(menu.Sim, (int)language);
            menu.Run.StepSeconds(0.4f);
            menu.Click("StartBar/Options");
            menu.Run.StepSeconds(0.5f);
            menu.Click(Panel + "Controls");
            menu.Run.Step();
            menu.Click("Options/Controls/Panel/Rows/Row Fire");
            menu.Run.Step();
            Assert.Equal("Fire", controls.Listening);
            var line = menu.Part("Options/Controls/Panel/Message").GetComponent<TextField>()!.Text;
            Assert.Contains(Locale.Text(ControlsPage.LabelKey("Fire")), line, StringComparison.Ordinal);
            // A brace left in the line would mean that the placeholder for the action's name was
            // not filled in.
            Assert.DoesNotContain("{", line, StringComparison.Ordinal);
        }
        finally
        {
            LocalizeBase.SetCurrentLanguage(menu.Sim, (int)SystemLanguage.English);
        }
    }

    /// <summary>
    /// Two ways to leave: the page's own back button, and the menu's options button, which closes
    /// the whole panel with the page still open in it.
    /// </summary>
    [Theory]
    [InlineData("Options/Controls/Panel/Back")]
    [InlineData("StartBar/Options")]
    public void A_row_left_waiting_lets_the_next_key_alone_once_the_page_or_the_panel_has_gone(string leaveBy)
    {
        var controls = new OneAction();
        using var menu = new MenuRun(before: run =>
        {
            run.Simulation.SetService<IDisplayOptions>(new FixedDisplay());
            run.Simulation.SetService<IControlsOptions>(controls);
        });
        menu.Run.StepSeconds(0.4f);
        menu.Click("StartBar/Options");
        menu.Run.StepSeconds(0.5f);
        menu.Click(Panel + "Controls");
        menu.Run.Step();
        menu.Click("Options/Controls/Panel/Rows/Row Fire");
        menu.Run.StepSeconds(0.5f);
        // Confirms that the row is still waiting after half a second, so the null at the end can
        // only come from leaving.
        Assert.Equal("Fire", controls.Listening);
        menu.Click(leaveBy);
        menu.Run.StepSeconds(0.5f);
        Assert.Null(controls.Listening);
    }

    /// <summary>
    /// Remembers the last action passed to Listen until StopListening clears it. TakeResult returns
    /// null, so a waiting row never gets its key and the listening ends only when the page stops
    /// it.
    /// </summary>
    private sealed class OneAction : IControlsOptions
    {
        public IReadOnlyList<string> Actions { get; } = ["Fire"];
        public string ControlsOf(string action) => "Space";
        public void Listen(string action) => Listening = action;
        public void StopListening() => Listening = null;
        public string? Listening { get; private set; }
        public RebindResult? TakeResult() => null;
        public void ResetToDefaults() { }
    }

    /// <summary>
    /// FullScreen starts as false, which is why the display page is expected to show the text for
    /// off.
    /// </summary>
    private sealed class FixedDisplay : IDisplayOptions
    {
        public bool FullScreen { get; set; }
        public int Scale { get; set; } = DisplayScale.Largest;
        public int MaxScale => 3;
    }

    /// <summary>
    /// No services are registered here, unlike in the tests above that open these pages. Back must
    /// stay active, which shows that the two buttons are hidden one by one and not the panel's
    /// buttons as a whole.
    /// </summary>
    [Fact]
    public void The_desktop_pages_are_hidden_where_the_program_offers_no_display_options()
    {
        using var menu = new MenuRun();
        Assert.False(menu.Part(Panel + "Display").ActiveSelf);
        Assert.False(menu.Part(Panel + "Controls").ActiveSelf);
        Assert.True(menu.Part(Panel + "Back").ActiveSelf);
    }
}
