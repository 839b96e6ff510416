using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Documents;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Enemies.Weapons;
using ShieldComponent = Quarrow.Game.Shields.Shield;

namespace Quarrow.Game.Tests.Shields;

/// <summary>The content's player shield on a player, under fire from the content's enemy bolts.</summary>
public class ShieldTemplateTests
{
    [Fact]
    public void The_player_shield_takes_every_bolt_until_it_breaks_with_its_sound_then_the_player_is_hit_again()
    {
        using var rig = new ArenaRig();
        var loader = rig.Sim.RequireService<DocumentLoader>();
        var shieldObject = rig.Sim.Spawn(loader.Template("templates/shields/player"), Vector3.Zero, 0f, rig.Player.Transform);
        shieldObject.Transform.LocalPosition = Vector3.Zero;
        rig.Player.shield = shieldObject;
        var bolt = loader.Template("templates/enemyguns/shots/bolt");
        rig.State.playerInvincibleOn = true;
        rig.Step(1);
        var shield = shieldObject.GetComponent<ShieldComponent>()!;
        Assert.True(shieldObject.ActiveSelf);
        Assert.Equal(60, shield.startHealthPoints);

        var shots = 0;
        while (rig.State.playerInvincibleOn && shots < 30)
        {
            rig.Fire(bolt, new Vector3(-4f, 0f, 0f), Vector3.Zero);
            rig.Step(12);
            shots++;
        }
        // Bolts deal 5 to 9: a 60-point shield takes seven to twelve of them.
        Assert.InRange(shots, 7, 12);
        // Even the shot that breaks the shield is spent on it.
        Assert.Equal(200, rig.State.healthPoints);
        Assert.Contains(rig.Audio.Started, e => e.Clip?.Name == "shield_break");
        Assert.Contains(rig.Sim.AllObjects(), o => o.Name == "ShieldHitNumber");

        rig.Step(16);
        Assert.False(shieldObject.ActiveSelf);
        Assert.Equal(60, shield.healthPoints);
        rig.Fire(bolt, new Vector3(-4f, 0f, 0f), Vector3.Zero);
        rig.Step(12);
        Assert.InRange(rig.State.healthPoints, 191, 195);
    }
}
