using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Audio;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Window;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Game.Localization;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// The sponsor layer in the window: each window frame it runs the countdown in real time, lets the player close a
/// card with Esc, a pad's back button or a click on its close box, plays the game's own click and coin sounds, and draws the overlay.
/// </summary>
internal sealed class SponsorPresenter : IDisposable
{
    private readonly SponsorLayer layer;
    private readonly Simulation simulation;
    private readonly SoundOutput sound;
    private readonly ContentAssets? assets;
    private readonly List<Voice> voices = new();
    private SponsorOverlay? overlay;
    private readonly CardCloser closer = new();
    private SponsorCard? shown;

    public SponsorPresenter(SponsorLayer layer, Simulation simulation, SoundOutput sound, ContentAssets? assets)
    {
        this.layer = layer;
        this.simulation = simulation;
        this.sound = sound;
        this.assets = assets;
    }

    public bool CoversGame => layer.CoversGame;

    /// <summary>Whether a pad button that works the screens' back is held now; none when unset.</summary>
    public Func<bool>? PadBackHeld { get; set; }

    public void Attach(GraphicsDevice device, TextureCache textures, FontCache fonts) => overlay = new SponsorOverlay(device, textures, fonts, assets);

    public void Update(double realSeconds, bool active)
    {
        var card = layer.Card;
        if (card != null && active)
        {
            if (card != shown) closer.NewCard();
            var keys = Keyboard.GetState();
            var mouse = Mouse.GetState();
            var onBox = overlay != null && overlay.CloseBox.Contains(mouse.Position);
            if (closer.Update(keys.IsKeyDown(Keys.Escape), mouse.LeftButton == ButtonState.Pressed, onBox, PadBackHeld?.Invoke() ?? false)) layer.Close();
        }
        var finishedBefore = card?.Finished ?? false;
        layer.Advance(realSeconds);
        if (layer.Card != null && layer.Card != shown) Play("sounds/click");
        if (card != null && card.Kind == SponsorCardKind.Video && !finishedBefore && card.Finished) Play("sounds/coin");
        shown = layer.Card;
        voices.RemoveAll(v =>
        {
            if (!v.HasEnded) return false;
            v.Dispose();
            return true;
        });
    }

    public void Draw(ScreenLayout layout)
    {
        if (layer.Card == null && !layer.BannerShown && layer.SavedScreenshot == null) return;
        // The layer's texts are in the player's language, chosen as the game's own texts choose it.
        if (!Locale.CurrentLanguageHasBeenSet && simulation.Service<ContentStore>() != null) Locale.ApplyFirstUseLanguage(simulation);
        overlay?.Draw(layer, layout);
    }

    private void Play(string path)
    {
        if (assets == null || !assets.Library.Store.Exists(path)) return;
        if (sound.Play(assets.Library.Sound(path), 1f, 0.8f, loop: false) is { } voice) voices.Add(voice);
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Dispose();
        overlay?.Dispose();
    }
}
