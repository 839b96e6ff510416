using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Dialogue;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    private Camera? mainCamera;

    private void FindSpeech() => playerText = player?.GetComponentInChildren<PlayerText>();

    /// <summary>
    /// Puts the skip button over the bubble on show: the player's, then each companion's that shows (the last one
    /// wins). With no bubble on show the button goes too: a line that runs out by itself, or a speaker switched off
    /// mid-line (the player dead, a companion fallen), would otherwise leave it standing where the bubble was,
    /// skipping nothing.
    /// </summary>
    private void PlaceSkipButton()
    {
        if (textSkipButton == null) return;
        var shown = false;
        if (playerText != null && !playerText.IsDestroyed && playerText.textComponent is { IsActiveAndEnabled: true })
        {
            ShowSkipButtonOver(playerText.Transform, playerText.textComponent);
            shown = true;
        }
        foreach (var text in companionTexts)
        {
            if (text.IsDestroyed || text.textComponent is not { IsActiveAndEnabled: true }) continue;
            ShowSkipButtonOver(text.Transform, text.textComponent);
            shown = true;
        }
        if (!shown && textSkipButton.ActiveSelf) textSkipButton.SetActive(false);
    }

    /// <summary>
    /// Shows the button at the screen point of the bubble's first child, the place a bubble keeps for it; a bubble
    /// without children gives its own place, so the button still comes with it. A bubble drawn moved to stay on the
    /// screen takes its button along.
    /// </summary>
    private void ShowSkipButtonOver(Transform bubble, TextMesh? text)
    {
        if (textSkipButton == null) return;
        textSkipButton.SetActive(true);
        var display = Display.Of(Simulation);
        var camera = mainCamera != null && !mainCamera.IsDestroyed ? mainCamera : mainCamera = display.MainCamera;
        if (camera == null) return;
        var at = camera.WorldToScreenPoint((bubble.ChildCount > 0 ? bubble.GetChild(0) : bubble).Position);
        // The drawing's shift runs y down in heights of the view; the screen's y runs up.
        var shift = (text?.DrawnShift ?? Vector2.Zero) * display.Height;
        var x = at.X + shift.X;
        var y = at.Y - shift.Y;
        // The button stays whole on the screen as its bubble does.
        if (textSkipButton.GetComponent<RectTransform>() is { } rect)
        {
            var size = rect.WorldSize;
            x = Math.Clamp(x, rect.Pivot.X * size.X, MathF.Max(rect.Pivot.X * size.X, display.Width - (1f - rect.Pivot.X) * size.X));
            y = Math.Clamp(y, rect.Pivot.Y * size.Y, MathF.Max(rect.Pivot.Y * size.Y, display.Height - (1f - rect.Pivot.Y) * size.Y));
        }
        textSkipButton.Transform.Position = new Vector3(x, y, textSkipButton.Transform.Position.Z);
    }

    /// <summary>Ends the player's line and hides every bubble on show, so the companions answer at once.</summary>
    private void SkipSpeech()
    {
        if (playerText == null || playerText.IsDestroyed) return;
        playerText.playerFinishedTalking = true;
        if (playerText.textComponent is { Enabled: true } own) own.Enabled = false;
        foreach (var text in companionTexts)
        {
            if (!text.IsDestroyed && text.textComponent is { Enabled: true } bubble) bubble.Enabled = false;
        }
    }
}
