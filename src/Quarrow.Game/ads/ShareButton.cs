using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Platform;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Storage;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Screens;

namespace Quarrow.Game.Ads;

/// <summary>
/// The pause menu's share control. Its share sequence lets one frame render at normal speed with the game logo shown
/// and the pause menu's own images and texts hidden, saves that screen as a PNG in the cache folder, hands the file to
/// the platform's share sheet and freezes the game again. The click only plays the click sound; the sequence is
/// started by name.
/// </summary>
public sealed class ShareButton : Component
{
    public const string FileName = "Quarrow_screenshot.png";
    public const string Subject = "Quarrow - pixelart action";

    /// <summary>The address of the game's page in the application store, named in the share text.</summary>
    public static string storeLink = "https://quarrow.example/store";

    /// <summary>The share text: a line, a line break, and the invitation with the store link.</summary>
    public static string ShareText => "This game is insane!\nCheck it out now on " + storeLink + "!";

    /// <summary>Click sound.</summary>
    public AudioClip? buttonSound;

    /// <summary>The scene's pause screen, found before the first frame; may be absent.</summary>
    [NotData] public PauseScreen? pauseScreen;

    protected override void OnFirstFrame()
    {
        pauseScreen = Simulation.FindObjectOfType<PauseScreen>();
        if (LogoImage() is { } logo) logo.Enabled = false;
    }

    /// <summary>The click handler: the click sound only.</summary>
    public void ClickShare()
    {
        if (buttonSound != null && SoundManager.Of(Simulation) is { } sound) sound.RandomizeSfx(sound.One(buttonSound));
    }

    /// <summary>The share sequence, started by name.</summary>
    public void TakeSSAndShare() => StartRoutine(ShareSequence());

    private IEnumerator<Wait> ShareSequence()
    {
        // Only what was on is switched off, so switching back leaves the menu exactly as it was.
        var hiddenImages = new List<Image>();
        var hiddenTexts = new List<TextField>();
        var dimmer = pauseScreen != null && !pauseScreen.IsDestroyed ? pauseScreen.blackScreen : null;
        if (dimmer != null)
        {
            foreach (var image in dimmer.GetComponentsInChildren<Image>()) Hide(image, hiddenImages);
            if (LogoImage() is { } logo) logo.Enabled = true;
            foreach (var text in dimmer.GetComponentsInChildren<TextField>()) Hide(text, hiddenTexts);
        }
        Time.TimeScale = 1f;
        yield return Wait.EndOfFrame;

        var path = SavePicture();
        if (path != null) Simulation.Service<IShareSheet>()?.Share(path, Subject, ShareText);

        Time.TimeScale = 0f;
        if (dimmer != null)
        {
            foreach (var image in hiddenImages) image.Enabled = true;
            if (LogoImage() is { } logo) logo.Enabled = false;
            foreach (var text in hiddenTexts) text.Enabled = true;
        }
    }

    private static void Hide<T>(T graphic, List<T> hidden) where T : Graphic
    {
        if (!graphic.Enabled) return;
        graphic.Enabled = false;
        hidden.Add(graphic);
    }

    private Image? LogoImage() => pauseScreen?.quarrowLogo?.GetComponent<Image>();

    /// <summary>Writes the screen to the cache folder, over an older picture; the path, or null when nothing was written.</summary>
    private string? SavePicture()
    {
        var picture = Simulation.Service<IScreenReader>()?.ReadScreen();
        var folders = Simulation.Service<DataFolders>();
        if (picture == null || folders == null)
        {
            Log.Warning(picture == null ? "There is no screen to read; no screenshot was saved." : "No cache folder is known; no screenshot was saved.");
            return null;
        }
        var path = System.IO.Path.Combine(folders.Cache, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(picture));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot could not be written to {path}: {e.Message}");
            return null;
        }
    }
}
