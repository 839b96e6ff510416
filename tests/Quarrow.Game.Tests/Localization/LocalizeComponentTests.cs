/*
 * Runs the game's two text components against real text objects: Localize fills a TextField,
 * LocalizeMeshText fills a TextMesh. Build puts one of each into a scene, and the run must step
 * before their texts are replaced. The tests hold the two apart on purpose: the interface text
 * takes the game font and follows a language change at once, while the world text keeps its scene
 * font and changes only when the scene is loaded again.
 */
using Quarrow.Engine;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class LocalizeComponentTests
{
    private const string English = "menu_continue=Continue\nmsg_bed=No time\\nto sleep.\n";
    private const string Russian = "menu_continue=Продолжить\nmsg_bed=Некогда\\nспать.\n";

    /// <summary>
    /// One shared instance, so a test can tell by reference whether a component left the font
    /// alone.
    /// </summary>
    private static readonly Font SceneFont = new("fonts/SceneFont");

    /// <summary>
    /// The scene texts carry "(scene)" and match no translation, so a component that did nothing
    /// cannot pass for one that worked.
    /// </summary>
    private static (Localize Ui, LocalizeMeshText Mesh) Build(Simulation sim)
    {
        var ui = sim.CreateObject("Continue");
        var field = ui.AddComponent<TextField>();
        field.Text = "Continue (scene)";
        field.Font = SceneFont;
        var localize = ui.AddComponent<Localize>();
        localize.localizationKey = "menu_continue";

        var sign = sim.CreateObject("Bed");
        var mesh = sign.AddComponent<TextMesh>();
        mesh.Text = "bed (scene)";
        mesh.Font = SceneFont;
        var localizeMesh = sign.AddComponent<LocalizeMeshText>();
        localizeMesh.localizationKey = "msg_bed";
        return (localize, localizeMesh);
    }

    [Fact]
    public void Texts_start_in_the_stored_language_and_the_interface_text_takes_the_game_font()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian).WithFont();
        using var run = locale.Run(SystemLanguage.Russian);
        (Localize Ui, LocalizeMeshText Mesh)? built = null;
        run.Load("Menu", sim => built = Build(sim));
        run.Step();
        var texts = built!.Value;

        var field = texts.Ui.GetComponent<TextField>()!;
        var mesh = texts.Mesh.GetComponent<TextMesh>()!;
        Assert.Equal("Продолжить", field.Text);
        Assert.Equal(GameFont.ResourcePath, field.Font?.Name);
        Assert.Equal("Некогда\nспать.", mesh.Text);
        Assert.Same(SceneFont, mesh.Font);
    }

    [Fact]
    public void A_language_change_shows_in_interface_texts_at_once_and_in_world_texts_after_a_reload()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithLanguage("Russian", Russian).WithFont();
        using var run = locale.Run(SystemLanguage.English);
        (Localize Ui, LocalizeMeshText Mesh)? built = null;
        run.Load("Menu", sim => built = Build(sim));
        run.Step();
        var texts = built!.Value;
        Assert.Equal("Continue", texts.Ui.GetComponent<TextField>()!.Text);
        Assert.Equal("No time\nto sleep.", texts.Mesh.GetComponent<TextMesh>()!.Text);

        LocalizeBase.SetCurrentLanguage(run.Simulation, (int)SystemLanguage.Russian);
        Assert.Equal("Продолжить", texts.Ui.GetComponent<TextField>()!.Text);
        Assert.Equal("No time\nto sleep.", texts.Mesh.GetComponent<TextMesh>()!.Text);

        // Loading the scene by name runs the builder registered under "Menu" again. The sign is
        // then looked up afresh, because the references in texts belong to the objects built the
        // first time.
        run.Simulation.Scenes.LoadScene("Menu");
        run.Step(2);
        Assert.Equal("Некогда\nспать.", run.Find("Bed").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Without_the_font_file_texts_still_show_and_the_gap_is_reported_once()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English);
        using var run = locale.Run(SystemLanguage.English);
        run.Load("Menu", sim =>
        {
            // Built twice so that two components miss the same font, while only one warning may
            // appear.
            Build(sim);
            Build(sim);
        });
        run.Step();

        var fields = run.Simulation.FindObjectsOfType<TextField>();
        Assert.All(fields, f => Assert.Equal("Continue", f.Text));
        // The fields started with SceneFont, so null shows that the scene font is not kept when
        // the game font is missing.
        Assert.All(fields, f => Assert.Null(f.Font));
        Assert.Single(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("fonts/QuarrowFont", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_without_its_text_does_nothing_and_reports_nothing()
    {
        using var locale = new LocaleFixture().WithLanguage("English", English).WithFont();
        using var run = locale.Run(SystemLanguage.English);
        run.Load("Menu", sim =>
        {
            sim.CreateObject("Bare ui").AddComponent<Localize>().localizationKey = "menu_continue";
            sim.CreateObject("Bare mesh").AddComponent<LocalizeMeshText>().localizationKey = "msg_bed";
        });
        run.Step();
        // English is already loaded, but selecting it still refreshes the interface texts, which
        // takes the component without a TextField through that path as well.
        LocalizeBase.SetCurrentLanguage(run.Simulation, (int)SystemLanguage.English);
        run.Step();
        Assert.DoesNotContain(run.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
