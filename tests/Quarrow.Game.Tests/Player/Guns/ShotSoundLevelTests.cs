using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>The shots of the player's guns, as the arsenal names them, are heard as one set: none lost under the others.</summary>
public class ShotSoundLevelTests
{
    /// <summary>How far apart in loudness two guns' shots may lie, in decibels.</summary>
    private const double Band = 3.0;

    [Fact]
    public void Every_guns_shot_sound_lies_within_a_few_decibels_of_the_others()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var arsenal = loader.Template("templates/player");
        var levels = arsenal.GetComponentsInChildren<Gun>(includeInactive: true)
            .Where(g => g.gunSound?.Samples != null)
            .Select(g => (g.gunSound!.Name, Db: Rms(g.gunSound.Samples!)))
            .DistinctBy(l => l.Name)
            .OrderBy(l => l.Db)
            .ToList();
        Assert.Equal(22, levels.Count);
        var spread = levels[^1].Db - levels[0].Db;
        Assert.True(spread <= Band, $"the shots lie {spread:0.0} dB apart: {string.Join(", ", levels.Select(l => $"{l.Name} {l.Db:0.0}"))}");
    }

    private static double Rms(short[] pcm) => 10 * Math.Log10(pcm.Average(s => (s / 32768.0) * (s / 32768.0)));
}
