/*
 * Fires a bullet from beside the player and watches the body's `HitFlash` frame by frame, once
 * without and once with the shield on. The health check in each test confirms whether the bullet
 * did harm, so the flash can be judged against it.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player;

/// <summary>The player's body shows a hit.</summary>
public class HitFlashTests
{
    [Fact]
    public void A_hit_makes_the_body_blink_and_it_ends_in_its_own_colours()
    {
        using var rig = new PlayerRig();
        rig.Step(2);
        var body = rig.PlayerBody.GetComponent<SpriteRenderer>()!;
        var flash = rig.PlayerBody.GetComponent<HitFlash>()!;
        rig.Fire(PlayerRig.BulletTemplate(BulletType.bullet), rig.PlayerPosition + new Vector3(2f, 0.7f, 0f));
        var lit = 0;
        // Lit frames are counted over a window that covers both the flight and the blink, so the
        // test does not depend on the exact frame of the hit.
        for (var frame = 0; frame < 12; frame++)
        {
            rig.Step();
            if (flash.IsLit) lit++;
        }
        Assert.True(rig.State.healthPoints < 200);
        Assert.InRange(lit, 2, 8);
        // The blink must be over before the colour is compared, hence the extra frames.
        rig.Step(10);
        Assert.Equal(Color.White, body.Color);
    }

    [Fact]
    public void A_shot_the_shield_takes_does_not_flash()
    {
        using var rig = new PlayerRig(state: s => s.playerInvincibleOn = true);
        rig.Step(2);
        var flash = rig.PlayerBody.GetComponent<HitFlash>()!;
        rig.Fire(PlayerRig.BulletTemplate(BulletType.bullet), rig.PlayerPosition + new Vector3(2f, 0.7f, 0f));
        for (var frame = 0; frame < 12; frame++)
        {
            rig.Step();
            // The flash is checked in each frame, as a short blink could be over by the end of the
            // loop.
            Assert.False(flash.IsLit);
        }
        Assert.Equal(200, rig.State.healthPoints);
    }
}
