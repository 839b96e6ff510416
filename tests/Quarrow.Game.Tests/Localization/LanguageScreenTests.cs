/*
 * Drives the language screen and the ChangeFont component in small scenes built in code and
 * stepped by a headless runner. For the language screen, Open builds a scene with sound, a
 * description line, a localized title and a LanguageManager, and Press calls its handlers by name.
 * The tests then follow a choice into the current language, the settings file and the rebuilt
 * scene. The ChangeFont tests check fonts and labels on creation, and the space key afterwards.
 */
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Game.Audio;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class LanguageScreenTests
{
    private static readonly AudioClip Click = new("click", 0.2f);

    private static readonly string[] Names = { "English", "Russian", "Spanish", "French", "Ukrainian", "Italian", "Portuguese", "Turkish" };

    private static LocaleFixture AllLanguages()
    {
        var locale = new LocaleFixture().WithFont();
        // The doubled backslash writes the two-character escape into the file, which must reach
        // the screen as a real line break.
        foreach (var name in Names) locale.WithLanguage(name, $"title={name} title\ncomingsoon=Soon in {name}\\nstay tuned\n");
        return locale;
    }

    private sealed class Screen
    {
        /// <summary>
        /// Goes up each time the scene's build callback runs, so 2 means the scene was loaded
        /// again.
        /// </summary>
        public int Builds;
        public LanguageManager Manager = null!;
        public AudioSource Efx = null!;
        public GameObject Description = null!;
    }

    /// <summary>
    /// The callback runs again on a rebuild and replaces every field except Builds, so read objects
    /// from the returned screen only after deciding which build is meant.
    /// </summary>
    private static Screen Open(HeadlessRunner run)
    {
        var screen = new Screen();
        run.Load("Languages", sim =>
        {
            screen.Builds++;
            var sound = sim.CreateObject("Sound");
            // The object stays inactive until efxSource is assigned, so the manager is not
            // switched on half wired.
            sound.SetActive(false);
            var manager = sound.AddComponent<SoundManager>();
            screen.Efx = manager.efxSource = sim.CreateObject("efx", sound.Transform).AddComponent<AudioSource>();
            sound.SetActive(true);

            screen.Description = sim.CreateObject("Description");
            screen.Description.AddComponent<TextField>().Text = "scene line";
            var title = sim.CreateObject("Title");
            title.AddComponent<TextField>();
            title.AddComponent<Localize>().localizationKey = "title";

            screen.Manager = sim.CreateObject("Languages").AddComponent<LanguageManager>();
            screen.Manager.buttonDescription = screen.Description;
            screen.Manager.buttonSound = Click;
        });
        run.Step();
        return screen;
    }

    private static void Press(LanguageManager manager, string handler)
    {
        // Handlers are found by their text name, so renaming a method on LanguageManager fails
        // here at run time, not when compiling.
        var call = Operations.Find(typeof(LanguageManager), handler);
        Assert.True(call != null, $"LanguageManager has no handler {handler}.");
        call!(manager);
    }

    [Theory]
    [InlineData("SetEnglish", 10, "English")]
    [InlineData("SetRussian", 30, "Russian")]
    [InlineData("SetSpanish", 34, "Spanish")]
    [InlineData("SetFrench", 14, "French")]
    [InlineData("SetUkrainian", 38, "Ukrainian")]
    [InlineData("SetItalian", 21, "Italian")]
    [InlineData("SetPortuguese", 28, "Portuguese")]
    [InlineData("SetTurkish", 37, "Turkish")]
    public void A_language_button_clicks_stores_its_number_and_rebuilds_the_scene(string handler, int number, string name)
    {
        using var locale = AllLanguages();
        // The device language always differs from the button pressed; the English case uses
        // German, which has no file here.
        using var run = locale.Run(name == "English" ? SystemLanguage.German : SystemLanguage.English);
        var screen = Open(run);
        Assert.Equal(1, screen.Builds);

        Press(screen.Manager, handler);

        Assert.Equal(name, Locale.CurrentLanguage);
        // A new store reads the number from the settings file, which proves it was saved and not
        // merely held in memory.
        Assert.Equal(number, new Quarrow.Engine.Storage.SettingsStore(run.Settings.FilePath!).GetInt("locale"));
        Assert.False(screen.Description.ActiveSelf);
        Assert.Same(Click, screen.Efx.Clip);
        Assert.True(screen.Efx.IsPlaying);

        // The press only asks for the rebuild; the second build is seen after this step, and the
        // new title is read one step later.
        run.Step();
        Assert.Equal(2, screen.Builds);
        run.Step();
        Assert.Equal($"{name} title", run.Find("Title").GetComponent<TextField>()!.Text);
    }

    [Fact]
    public void Coming_soon_says_so_in_the_current_language_and_stays_in_the_scene()
    {
        using var locale = AllLanguages();
        using var run = locale.Run(SystemLanguage.Italian);
        var screen = Open(run);
        // Hidden first, so that finding it active afterwards shows the handler did it.
        screen.Description.SetActive(false);

        Press(screen.Manager, "comingSoon");

        Assert.True(screen.Description.ActiveSelf);
        Assert.Equal("Soon in Italian\nstay tuned", screen.Description.GetComponent<TextField>()!.Text);
        Assert.Same(Click, screen.Efx.Clip);
        run.Step();
        // Even after a step there is no second build, unlike after a language choice.
        Assert.Equal(1, screen.Builds);
        Assert.Equal("Italian", Locale.CurrentLanguage);
    }

    [Fact]
    public void Buttons_without_a_sound_manager_sound_or_message_line_still_choose()
    {
        using var locale = AllLanguages();
        using var run = locale.Run(SystemLanguage.English);
        LanguageManager? manager = null;
        // None of the manager's fields are set and no SoundManager exists, so both handlers must
        // cope with nulls.
        run.Load("Bare", sim => manager = sim.CreateObject("Languages").AddComponent<LanguageManager>());
        run.Step();

        Press(manager!, "comingSoon");
        Press(manager!, "SetTurkish");
        Assert.Equal("Turkish", Locale.CurrentLanguage);
        Assert.Equal(37, run.Settings.GetInt("locale"));
    }
}

public class ChangeFontTests
{
    /// <summary>
    /// Builds the component with the given number of text fields and records the frame of every
    /// fire button click. The holder is inactive while its fields are set, so activation finds them
    /// filled in.
    /// </summary>
    private static (ChangeFont Change, List<TextField> Texts, List<int> Clicks) Build(Simulation sim, int texts)
    {
        var list = new List<TextField>();
        for (var i = 0; i < texts; i++)
        {
            var field = sim.CreateObject("Pack " + i).AddComponent<TextField>();
            field.Text = "scene";
            list.Add(field);
        }
        var clicks = new List<int>();
        var fire = sim.CreateObject("Fire").AddComponent<Button>();
        fire.AddListener(() => clicks.Add(sim.Time.FrameCount));
        var holder = sim.CreateObject("Fonts");
        holder.SetActive(false);
        var change = holder.AddComponent<ChangeFont>();
        change.objectTexts = list;
        change.fireButton = fire;
        holder.SetActive(true);
        return (change, list, clicks);
    }

    [Theory]
    [InlineData(4, new[] { "1000", "2500", "4000", "scene" })]
    [InlineData(3, new[] { "1000", "2500", "4000" })]
    [InlineData(2, new[] { "1000", "2500" })]
    [InlineData(0, new string[0])]
    public void Creation_puts_the_game_font_on_the_texts_and_labels_the_three_point_packs(int texts, string[] labels)
    {
        using var locale = new LocaleFixture().WithFont();
        using var run = locale.Run();
        (ChangeFont Change, List<TextField> Texts, List<int> Clicks)? made = null;
        run.Load("Shop", sim => made = Build(sim, texts));
        var built = made!.Value;

        // Labels go to the first three fields in order: a fourth keeps "scene", and with two or
        // none the missing ones are passed over without an error.
        Assert.Equal(labels, built.Texts.Select(t => t.Text));
        Assert.All(built.Texts, t => Assert.Equal(GameFont.ResourcePath, t.Font?.Name));
        Assert.Equal(GameFont.ResourcePath, built.Change.font?.Name);
    }

    [Fact]
    public void The_space_key_presses_the_fire_button_once_per_press()
    {
        using var locale = new LocaleFixture().WithFont();
        using var run = locale.Run();
        (ChangeFont Change, List<TextField> Texts, List<int> Clicks)? made = null;
        run.Load("Level", sim => made = Build(sim, 3));
        var built = made!.Value;
        // Space held from frame 2 to 5 counts once and the tap at 7 once more; the "Fire" input at
        // 8 adds nothing, which gives 2 clicks.
        run.Input.At(2, s => s.PressKey(Key.Space)).At(5, s => s.ReleaseKey(Key.Space)).At(7, s => s.TapKey(Key.Space)).At(8, s => s.Press("Fire"));
        run.Step(10);
        Assert.Equal(2, built.Clicks.Count);

        // A button that is not interactable must ignore the key too, so the tap at frame 11 leaves
        // the count at 2.
        built.Change.fireButton!.Interactable = false;
        run.Input.At(11, s => s.TapKey(Key.Space));
        run.Step(3);
        Assert.Equal(2, built.Clicks.Count);
    }
}
