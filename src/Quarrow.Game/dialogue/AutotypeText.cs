using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Timing;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// The intro: types the story so far onto its text field letter by letter, like a terminal, from
/// <see cref="TypingDelay"/> s on, and loads the first level at <see cref="LoadDelay"/> s whether the text is finished
/// or not. Game time drives both, so a paused game holds them. A key, a game button or a touch goes to the first
/// level at once, as a desktop player expects of an intro.
/// </summary>
public sealed class AutotypeText : Component
{
    /// <summary>Seconds before the typing starts.</summary>
    public const float TypingDelay = 3f;

    /// <summary>Seconds before the first level loads.</summary>
    public const float LoadDelay = 24f;

    /// <summary>Seconds between two letters.</summary>
    public const float LetterSeconds = 0.07f;

    /// <summary>The text key of the intro.</summary>
    public const string TextKey = "cinematic";

    /// <summary>Typed when the language has no intro text, so the screen says something is wrong.</summary>
    public const string MissingText = "Translation error 404";

    /// <summary>The scene the intro leads to.</summary>
    public const string FirstLevel = "Level1";

    private static readonly Key[] SkipKeys = { Key.Enter, Key.Space, Key.Escape, Key.NumPadEnter };

    /// <summary>The whole text to type.</summary>
    [NotData] public string myString = "";

    private TextField? field;
    private bool leaving;

    protected override void OnFirstFrame()
    {
        // The intro started straight from the command line has no menu that chose the language before.
        if (Simulation.Service<ContentStore>() != null) Locale.ApplyFirstUseLanguage(Simulation);
        field = GetComponent<TextField>();
        Schedule(nameof(Typing), TypingDelay);
        Schedule(nameof(LoadLeve1), LoadDelay);
    }

    protected override void OnFrame()
    {
        if (!leaving && SkipPressed()) LoadLeve1();
    }

    /// <summary>Starts typing.</summary>
    public void Typing() => StartRoutine(Autotype());

    /// <summary>
    /// Types <see cref="myString"/> after whatever the field already holds, a letter every <see cref="LetterSeconds"/>.
    /// A wait ends on the first frame after its time, so waiting a letter's time per letter would type one letter a
    /// frame at most (at 30 frames a second, a letter every 0.1 s); the letters due by the clock are written instead.
    /// </summary>
    public IEnumerator<Wait> Autotype()
    {
        myString = Locale.Has(TextKey) ? Locale.Text(TextKey) : MissingText;
        var start = Time.Time;
        var typed = 0;
        while (typed < myString.Length)
        {
            var due = Math.Min(myString.Length, (int)Math.Floor((Time.Time - start) / LetterSeconds + 1e-6) + 1);
            if (due > typed && field != null) field.Text += myString.Substring(typed, due - typed);
            typed = Math.Max(typed, due);
            yield return Wait.ForSeconds(LetterSeconds);
        }
    }

    /// <summary>Loads the first level (once).</summary>
    public void LoadLeve1()
    {
        if (leaving) return;
        leaving = true;
        CancelScheduled();
        Simulation.Scenes.LoadScene(FirstLevel);
    }

    private bool SkipPressed()
    {
        var input = Simulation.Input();
        foreach (var name in InputNames.Buttons)
        {
            if (input.GetButtonDown(name)) return true;
        }
        foreach (var name in InputNames.OnScreenButtons)
        {
            if (input.GetOnScreenButtonDown(name)) return true;
        }
        foreach (var key in SkipKeys)
        {
            if (input.GetKeyDown(key)) return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        }
        return false;
    }
}
