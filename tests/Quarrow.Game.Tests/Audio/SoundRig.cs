/*
 * Wires a SoundManager by hand in a given simulation, so that audio tests need no scene content,
 * and returns it already active.
 */
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Tests.Audio;

/// <summary>A sound manager with its nine channels as child sources, the way a level's sound object holds them.</summary>
internal static class SoundRig
{
    public static SoundManager Build(Simulation sim, string name = "SoundManager")
    {
        var obj = sim.CreateObject(name);
        // Switched off before the manager is added and on again only after the ninth field is set,
        // so the manager does not go live with channels missing.
        obj.SetActive(false);
        var m = obj.AddComponent<SoundManager>();
        // A separate child object for each channel lets one restart without touching another.
        AudioSource Channel(string n) => sim.CreateObject(n, obj.Transform).AddComponent<AudioSource>();
        m.efxSource = Channel("efx");
        m.playerEfxSource = Channel("player");
        m.playerEfxSource2 = Channel("player2");
        m.enemyEfxSource = Channel("enemy1");
        m.enemyEfxSource2 = Channel("enemy2");
        m.enemyEfxSource3 = Channel("enemy3");
        m.enemyEfxSource4 = Channel("enemy4");
        m.companionEfxSource = Channel("companion");
        m.menuMusicSource = Channel("music");
        obj.SetActive(true);
        return m;
    }
}
