using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    private Camera? mainCamera;

    private void FindSpeech()
    {
    }

    /// <summary>
    /// Puts the skip button over the bubble on show: the player's, then each companion's that shows (the last one
    /// wins). The button is only shown here; skipping hides it.
    /// </summary>
    private void PlaceSkipButton()
    {
        if (textSkipButton == null) return;
        foreach (var text in companionTexts)
        {
            if (text.IsDestroyed || text.textComponent is not { Enabled: true }) continue;
            ShowSkipButtonOver(text.Transform);
        }
    }

    private void ShowSkipButtonOver(Transform bubble)
    {
        if (textSkipButton == null || bubble.ChildCount == 0) return;
        textSkipButton.SetActive(true);
        var camera = mainCamera != null && !mainCamera.IsDestroyed ? mainCamera : mainCamera = Display.Of(Simulation).MainCamera;
        if (camera == null) return;
        var at = camera.WorldToScreenPoint(bubble.GetChild(0).Position);
        textSkipButton.Transform.Position = new Vector3(at.X, at.Y, textSkipButton.Transform.Position.Z);
    }

    private void SkipSpeech()
    {
    }
}
