using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Screens;

/// <summary>What every screen does with its panels and buttons: play a panel's state, hand it the selection, click.</summary>
internal static class Panels
{
    /// <summary>Plays <paramref name="state"/> on the panel's animator, if it has one.</summary>
    public static void Play(Animator? animator, string state) => animator?.Play(state);

    /// <summary>
    /// A panel that slides in takes the selection: its <see cref="SelectButton"/> picks the button the keys start on.
    /// Hidden panels stay active off the screen, so this runs on every slide-in, not only when the object is enabled.
    /// </summary>
    public static void Focus(GameObject? panel) => panel?.GetComponentInChildren<SelectButton>()?.Apply();

    /// <summary>The button sound: a one-clip list handed to the sound manager.</summary>
    public static void Click(Simulation sim, AudioClip? sound)
    {
        if (sound != null && SoundManager.Of(sim) is { } manager) manager.RandomizeSfx(manager.One(sound));
    }
}
