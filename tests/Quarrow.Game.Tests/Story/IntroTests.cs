using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Localization;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Story;

/// <summary>The intro scene: the typed story, the cut to the first level, the skip.</summary>
public sealed class IntroTests : IDisposable
{
    private readonly LocalizedRun game = new(seed: 3);
    private HeadlessRunner run => game.Run;

    public IntroTests()
    {
        // The first level itself is not needed here: an empty stand-in of that name.
        run.Simulation.Scenes.Register(AutotypeText.FirstLevel, _ => { });
    }

    public void Dispose() => game.Dispose();

    private string Typed => run.Find<AutotypeText>().GetComponent<TextField>()!.Text;

    private void StepTo(double seconds)
    {
        while (run.Simulation.Time.Time < seconds - 1e-6) run.Step();
    }

    [Fact]
    public void The_story_is_typed_a_letter_every_0_07_s_from_3_s_and_the_first_level_loads_at_24_s()
    {
        run.Load("Level0");
        run.Step();
        var story = Locale.Text(AutotypeText.TextKey);
        Assert.StartsWith("VEYRA", story);

        StepTo(2.95);
        Assert.Equal("", Typed);
        StepTo(3.01);
        Assert.Equal(story[..1], Typed);
        // One letter a 0.07 s: after 7 s of typing, 100 letters (frames of 0.02 s land on the waits within a letter).
        StepTo(10.01);
        Assert.InRange(Typed.Length, 99, 101);
        Assert.Equal(story[..Typed.Length], Typed);

        // The English story is shorter than the 300 letters the intro has time for: it stands complete before the cut.
        StepTo(3.1 + story.Length * 0.07);
        Assert.Equal(story, Typed);
        StepTo(23.95);
        Assert.Equal("Level0", run.Simulation.Scenes.ActiveSceneName);
        StepTo(24.05);
        Assert.Equal(AutotypeText.FirstLevel, run.Simulation.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Without_the_story_in_the_language_the_missing_text_is_typed()
    {
        run.Load("Intro", sim =>
        {
            var o = sim.CreateObject("Text");
            o.AddComponent<RectTransform>();
            o.AddComponent<TextField>().Text = "> ";
            o.AddComponent<AutotypeText>();
        });
        // A language table without the story.
        run.Step();
        Locale.CurrentLanguageStrings.Clear();
        StepTo(3.1 + 21 * 0.07);
        Assert.Equal("> " + AutotypeText.MissingText, Typed);
    }

    [Fact]
    public void A_paused_game_holds_the_typing_and_the_cut()
    {
        run.Load("Level0");
        StepTo(5);
        var typed = Typed.Length;
        run.Simulation.Time.TimeScale = 0f;
        run.StepSeconds(30f);
        Assert.Equal(typed, Typed.Length);
        Assert.Equal("Level0", run.Simulation.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("Fire")]
    [InlineData("Iteract")]
    [InlineData("key")]
    public void A_key_or_button_goes_straight_to_the_first_level(string press)
    {
        run.Load("Level0");
        run.Input.SetControllers("Keyboard");
        StepTo(1);
        if (press == "key") run.Input.TapKey(Key.Space);
        else run.Input.Tap(press);
        run.Step(2);
        Assert.Equal(AutotypeText.FirstLevel, run.Simulation.Scenes.ActiveSceneName);
    }
}
