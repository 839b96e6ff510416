using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Game.Audio;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// The language screen's buttons. Choosing a language stores it and reloads the scene, so that every text of the
/// scene, world texts included, is built again in the new language.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>Message line under the buttons (an object with an interface text), shown for languages not offered yet.</summary>
    public GameObject? buttonDescription;

    /// <summary>Click sound of the buttons.</summary>
    public AudioClip? buttonSound;

    public void SetEnglish() => Choose(SystemLanguage.English);
    public void SetRussian() => Choose(SystemLanguage.Russian);
    public void SetSpanish() => Choose(SystemLanguage.Spanish);
    public void SetFrench() => Choose(SystemLanguage.French);
    public void SetUkrainian() => Choose(SystemLanguage.Ukrainian);
    public void SetItalian() => Choose(SystemLanguage.Italian);
    public void SetPortuguese() => Choose(SystemLanguage.Portuguese);
    public void SetTurkish() => Choose(SystemLanguage.Turkish);

    /// <summary>For a language offered on the screen but not available yet: says so on the message line.</summary>
    public void comingSoon()
    {
        PlayClick();
        if (buttonDescription == null) return;
        buttonDescription.SetActive(true);
        var line = buttonDescription.GetComponent<TextField>();
        if (line != null) line.Text = Locale.Text("comingsoon");
    }

    private void Choose(SystemLanguage language)
    {
        PlayClick();
        LocalizeBase.SetCurrentLanguage(Simulation, (int)language);
        buttonDescription?.SetActive(false);
        Simulation.Scenes.LoadScene(Simulation.Scenes.ActiveSceneName);
    }

    private void PlayClick()
    {
        if (buttonSound != null && SoundManager.Of(Simulation) is { } sound) sound.RandomizeSfx(sound.One(buttonSound));
    }
}
