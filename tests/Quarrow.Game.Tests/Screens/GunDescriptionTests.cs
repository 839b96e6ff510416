using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Game.Interaction;
using Quarrow.Game.Tests.Level;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The panel at the bottom of the level tells the damage and fire rate of the gun lying by the player.</summary>
public sealed class GunDescriptionTests
{
    // The figures the shop shows too: the middle of the shot's damage range, shots a second to the nearest whole.
    [Theory]
    [InlineData(0, "8", "3")]
    [InlineData(1, "10", "3")]
    [InlineData(5, "4", "10")]
    public void A_lying_gun_shows_the_figures_of_the_inventory_gun_it_gives(int whichGun, string damage, string rate)
    {
        using var rig = new LevelRig(more: (r, sim) => LyingGun(r, sim, whichGun, new Vector3(1f, 0f, 0f)));
        rig.Step(3);
        Assert.Equal((damage, rate), Figures(rig));
    }

    [Fact]
    public void The_nearest_of_two_guns_speaks_and_its_figures_stay_once_the_player_has_walked_away()
    {
        using var rig = new LevelRig(more: (r, sim) =>
        {
            LyingGun(r, sim, 5, new Vector3(1.2f, 0f, 0f));
            LyingGun(r, sim, 1, new Vector3(0f, 0.8f, 0f));
        });
        rig.Step(3);
        Assert.Equal(("10", "3"), Figures(rig));

        rig.Player.Transform.Position = new Vector3(20f, 20f, 0f);
        rig.Step(3);
        Assert.Equal(("10", "3"), Figures(rig));
    }

    private static void LyingGun(LevelRig rig, Simulation sim, int whichGun, Vector3 at)
    {
        var gun = sim.Spawn(rig.Loader.Template("templates/station/gun"), at, 0f);
        gun.GetComponent<IteractController>()!.whichGun = whichGun;
    }

    private static (string? Damage, string? Rate) Figures(LevelRig rig) =>
        (rig.Part("Canvas/GunDescriptionPanel/Damage").GetComponent<TextField>()!.Text,
         rig.Part("Canvas/GunDescriptionPanel/AttackRate").GetComponent<TextField>()!.Text);
}
