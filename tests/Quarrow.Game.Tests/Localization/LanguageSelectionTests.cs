/*
 * Checks how the game chooses, stores and shows its language by driving headless runs on a
 * temporary content folder. LocaleFixture writes the language files and starts a run whose system
 * reports a given language; ShownText objects loaded into a scene then take their text when the
 * run steps. The loaded language and its table are static state in Locale, so the fixture resets
 * them when it is created and when it is disposed. Tests must therefore create the fixture before
 * the run and set stored values before the first text starts, because that start makes the choice.
 */
using Quarrow.Engine;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class LanguageSelectionTests
{
    /// <summary>
    /// In C# "\\n" puts a backslash and an "n" into the file, while "\n" ends the line. The value
    /// of "break" is thus the raw one\ntwo on a single file line, and only Locale.Text turns it
    /// into a real line break.
    /// </summary>
    private const string English = "title=Wake up\nbreak=one\\ntwo\n";
    private const string Russian = "title=Проснись\nbreak=раз\\nдва\n";
    private const string French = "title=Réveille-toi\n";

    /// <summary>
    /// The key and the flag are set after AddComponent has returned, so the component may read them
    /// only later. Callers step the run before they look at the shown text.
    /// </summary>
    private static ShownText AddText(Simulation sim, string key, bool followsSelection = false)
    {
        var text = sim.CreateObject("Text " + key).AddComponent<ShownText>();
        text.localizationKey = key;
        text.followsSelection = followsSelection;
        return text;
    }

    /// <summary>
    /// Opens a second store on the same file, so it sees only what was really saved and not what
    /// run.Settings holds in memory. The fallback -1000 equals no expected language number, so a
    /// missing entry fails the assertion.
    /// </summary>
    private static int StoredOnDisk(HeadlessRunner run) =>
        new SettingsStore(run.Settings.FilePath!).GetInt(Locale.STR_LOCALIZATION_KEY, -1000);

    private static bool Warned(HeadlessRunner run, string message) =>
        run.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message == message);

    [Theory]
    [InlineData(SystemLanguage.Russian, "Russian", "Проснись")]
    [InlineData(SystemLanguage.English, "English", "Wake up")]
    [InlineData(SystemLanguage.French, "French", "Réveille-toi")]
    public void The_very_first_start_chooses_and_stores_the_system_language(SystemLanguage device, string name, string shown)
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian).WithLanguage("French", French);
        using var run = locale.Run(device);
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title"));
        run.Step();

        Assert.True(Locale.CurrentLanguageHasBeenSet);
        Assert.Equal(name, Locale.CurrentLanguage);
        Assert.Equal(shown, text!.shown);
        // The store holds the number of the language, not its name, and it must already be saved
        // after the first step without the test calling Save.
        Assert.Equal((int)device, StoredOnDisk(run));
    }

    [Fact]
    public void A_stored_language_wins_over_the_system_language()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian).WithLanguage("French", French);
        using var run = locale.Run(SystemLanguage.Russian);
        // Written before the scene is loaded, since the first text to start settles the language.
        // The system reports Russian and a Russian file exists, so French can only come from the
        // store.
        run.Settings.SetInt("locale", (int)SystemLanguage.French);
        run.Settings.Save();
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title"));
        run.Step();

        Assert.Equal("French", Locale.CurrentLanguage);
        Assert.Equal("Réveille-toi", text!.shown);
    }

    [Fact]
    public void The_first_use_step_runs_once_per_process()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        // Both runs get this same data folder, so the second one reads the settings that the first
        // one saved.
        var data = Path.Combine(locale.Root, "data");
        using (var run = locale.Run(SystemLanguage.English, data))
        {
            run.Load("Menu", sim => AddText(sim, "title"));
            run.Step();
            Assert.Equal("English", Locale.CurrentLanguage);

            // The store changes behind the game's back; later texts in the same process do not choose again.
            run.Settings.SetInt("locale", (int)SystemLanguage.Russian);
            run.Settings.Save();
            ShownText? later = null;
            run.Load("Level", sim => later = AddText(sim, "title"));
            run.Step();
            Assert.Equal("English", Locale.CurrentLanguage);
            Assert.Equal("Wake up", later!.shown);
        }

        // Clears the static language state. Without this the second run would go on with English,
        // as the "Level" scene above did, and would not read the stored Russian.
        locale.NewProcess();
        using (var next = locale.Run(SystemLanguage.English, data))
        {
            ShownText? text = null;
            next.Load("Menu", sim => text = AddText(sim, "title"));
            next.Step();
            Assert.Equal("Russian", Locale.CurrentLanguage);
            Assert.Equal("Проснись", text!.shown);
        }
    }

    [Fact]
    public void A_system_language_without_a_file_shows_English_and_is_still_stored()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English);
        using var run = locale.Run(SystemLanguage.ChineseSimplified);
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title"));
        run.Step();

        Assert.True(Warned(run, "Missing locale 'ChineseSimplified', loading English."));
        Assert.Equal("English", Locale.CurrentLanguage);
        Assert.Equal("Wake up", text!.shown);
        // 40 is the number of ChineseSimplified: the store keeps the language that was asked for,
        // although the English table is the one loaded and shown.
        Assert.Equal(40, StoredOnDisk(run));
    }

    /// <summary>
    /// An enum value without a name prints as its number, which is why the warning says '99' where
    /// a known language would give its name. The system language is Russian and has a file, so
    /// ending in English shows that a damaged number does not lead back to the system language.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(43)]
    public void A_stored_number_that_names_no_language_falls_back_to_English(int damaged)
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.Russian);
        run.Settings.SetInt("locale", damaged);
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title"));
        run.Step();

        Assert.True(Warned(run, $"Missing locale '{damaged}', loading English."));
        Assert.Equal("English", Locale.CurrentLanguage);
        Assert.Equal("Wake up", text!.shown);
        // The fallback leaves the damaged number in the settings and does not replace it with the
        // number of English.
        Assert.Equal(damaged, run.Settings.GetInt("locale"));
    }

    [Fact]
    public void Without_an_English_file_a_missing_language_keeps_the_table_it_had()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.Russian);
        run.Load("Menu", sim => AddText(sim, "title"));
        run.Step();
        Assert.Equal("Проснись", Locale.Text("title"));

        // Deleted only after Russian has been loaded, so both Italian and its fallback fail while
        // a usable table is in memory. That table must survive the failed load.
        locale.RemoveLanguage("English");
        run.Log.Expect("Locale Language 'English' not found!");
        LocalizeBase.SetCurrentLanguage(run.Simulation, (int)SystemLanguage.Italian);

        Assert.True(Warned(run, "Missing locale 'Italian', loading English."));
        Assert.Contains("Locale Language 'English' not found!", run.Log.Errors);
        Assert.Equal("Проснись", Locale.Text("title"));
        // The selection is stored even though no table could be loaded for it.
        Assert.Equal((int)SystemLanguage.Italian, run.Settings.GetInt("locale"));
    }

    [Fact]
    public void With_no_files_at_all_the_first_start_has_an_empty_table()
    {
        using var locale = new LocaleFixture();
        using var run = locale.Run(SystemLanguage.English);
        run.Log.Expect("Locale Language 'English' not found!");
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title"));
        run.Step();

        // With an empty table the text component gets no text for its key, so ShownText keeps the
        // initial value of its field.
        Assert.Empty(Locale.CurrentLanguageStrings);
        Assert.Equal("scene text", text!.shown);
    }

    [Fact]
    public void Selecting_the_loaded_language_again_does_not_reload_but_stores_and_refreshes()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.Russian);
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, "title", followsSelection: true));
        run.Step();

        // Each of these three changes makes one effect visible: the new file content would appear
        // after a reload, the 0 must be replaced by Russian's 30 on disk, and the hand-written
        // text must give way to a refresh.
        locale.WithLanguage("Russian", "title=изменено\n");
        run.Settings.SetInt("locale", 0);
        text!.shown = "overwritten by hand";
        LocalizeBase.SetCurrentLanguage(run.Simulation, (int)SystemLanguage.Russian);

        Assert.Equal("Проснись", Locale.Text("title"));
        Assert.Equal("Проснись", text.shown);
        Assert.Equal(30, StoredOnDisk(run));
    }

    [Fact]
    public void Writing_a_name_padded_with_spaces_of_the_loaded_language_does_not_reload()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.Russian);
        // No scene is loaded here: Attach connects Locale to the simulation, and the language is
        // then set through the property.
        Locale.Attach(run.Simulation);
        Locale.CurrentLanguage = "Russian";
        locale.WithLanguage("Russian", "title=изменено\n");
        // The name is trimmed before it is compared with the loaded one. Without the trim it would
        // count as a new language, and the rewritten file would be read.
        Locale.CurrentLanguage = "  Russian \t";
        Assert.Equal("Russian", Locale.CurrentLanguage);
        Assert.Equal("Проснись", Locale.Text("title"));
    }

    [Fact]
    public void A_change_refreshes_following_texts_at_once_and_the_others_after_a_reload()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian);
        using var run = locale.Run(SystemLanguage.English);
        ShownText? following = null, mesh = null;
        run.Load("Menu", sim =>
        {
            following = AddText(sim, "title", followsSelection: true);
            mesh = AddText(sim, "break");
        });
        run.Step();
        Assert.Equal("one\ntwo", mesh!.shown);

        // Only texts whose RefreshedOnSelection is true are updated by this call. The other one
        // keeps its English text until a scene load creates a new object, which reads the Russian
        // table when it starts.
        LocalizeBase.SetCurrentLanguage(run.Simulation, (int)SystemLanguage.Russian);
        Assert.Equal("Проснись", following!.shown);
        Assert.Equal("one\ntwo", mesh.shown);

        ShownText? rebuilt = null;
        run.Load("Menu", sim => rebuilt = AddText(sim, "break"));
        run.Step();
        Assert.Equal("раз\nдва", rebuilt!.shown);
    }

    /// <summary>
    /// "Title" differs from the existing "title" only in case, so this row shows that keys are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("absent")]
    [InlineData("Title")]
    public void A_text_whose_key_is_empty_or_absent_keeps_the_scene_text(string key)
    {
        using var locale = new LocaleFixture().WithLanguage("English", English);
        using var run = locale.Run(SystemLanguage.English);
        ShownText? text = null;
        run.Load("Menu", sim => text = AddText(sim, key));
        run.Step();
        Assert.Equal("scene text", text!.shown);
        // A component stays silent about a missing key, whereas Locale.Text warns about one.
        Assert.DoesNotContain(run.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_file_with_a_repeated_key_reports_it_and_keeps_the_pairs_before_it()
    {
        using var locale = new LocaleFixture().WithLanguage("English", "title=Wake up\nbreak=x\ntitle=again\nlater=never\n");
        using var run = locale.Run(SystemLanguage.English);
        run.Log.Expect("occurs a second time");
        Locale.ApplyFirstUseLanguage(run.Simulation);

        Assert.Contains(run.Log.Errors, e => e.Contains("localization/English", StringComparison.Ordinal) && e.Contains("line 3", StringComparison.Ordinal));
        Assert.Equal("Wake up", Locale.Text("title"));
        Assert.False(Locale.Has("later"));
    }

    [Fact]
    public void Lookups_give_the_shown_text_the_raw_value_or_the_key_itself()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English);
        using var run = locale.Run(SystemLanguage.English);
        Locale.ApplyFirstUseLanguage(run.Simulation);

        Assert.Equal("one\ntwo", Locale.Text("break"));
        Assert.Equal("one\\ntwo", Locale.GetLocalizedString("break"));
        Assert.Equal("one\\ntwo", LocalizeBase.GetLocalizedString("break"));
        // A missing key gives an empty string from the raw lookup, but the key itself from Text,
        // so a gap is visible on screen.
        Assert.Equal("", Locale.GetLocalizedString("gun_99"));
        Assert.Equal("gun_99", Locale.Text("gun_99"));
        // Asked a second time on purpose: the single warning expected below shows that a missing
        // key is reported once, not at each lookup.
        Assert.Equal("gun_99", Locale.Text("gun_99"));
        Assert.Single(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'gun_99'", StringComparison.Ordinal));
    }
}
