using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Screens;

/// <summary>What every screen, in the menu and in the level, does with its panels and buttons: play a panel's state,
/// hand it the selection, take the selection back when the screen closes, click.</summary>
internal static class Panels
{
    /// <summary>Plays <paramref name="state"/> on the panel's animator, if it has one.</summary>
    public static void Play(Animator? animator, string state) => animator?.Play(state);

    /// <summary>
    /// A panel that slides in takes the selection through its <see cref="SelectButton"/>: the button the keys start
    /// on, or, when the panel comes back after one opened from it closed, the button that opened that one. Hidden
    /// panels stay active off the screen, so this runs on every slide-in, not only when the object is enabled.
    /// </summary>
    public static void Focus(GameObject? panel) => panel?.GetComponentInChildren<SelectButton>()?.Apply();

    /// <summary>
    /// A screen closed: the selection goes when it is on a button below <paramref name="root"/>, so no button of a
    /// closed screen stays selected over the running level, and the screen forgets where its panels were opened from.
    /// </summary>
    public static void Leave(GameObject? root)
    {
        if (root?.Simulation is { } sim) InterfaceSystem.Of(sim).Panels.Leave(root);
    }

    /// <summary>The button sound: a one-clip list handed to the sound manager.</summary>
    public static void Click(Simulation sim, AudioClip? sound)
    {
        if (sound != null && SoundManager.Of(sim) is { } manager) manager.RandomizeSfx(manager.One(sound));
    }

    /// <summary>A screen's own clip on its own audio source (a refusal, a purchase), cutting the one it played before.</summary>
    public static void Sound(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
