/*
 * Fires shots from three units left of the player and checks what the touch leaves behind: health,
 * the hit number and blood, camera shake, move speed, the push, and whether the shot survives.
 * Most tests build a shot with PlayerRig.BulletTemplate, launch it with Fire and step until it
 * ends or shows an effect. Player.createOnce holds the last chance roll and stays 0 when nothing
 * was rolled, so tests read it to learn which outcome to expect. Health changes at the touch, but
 * the push needs a further physics step. Shielding is set through the state before the rig starts.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player;

/// <summary>Enemy shots flying into the player's trigger, with the shield power off and on.</summary>
public class BulletReactionTests
{
    /// <summary>
    /// How a kind of shot hurts. OnRollOfTwo means that health drops only when the roll in
    /// createOnce is exactly 2; other rolls still use the shot up.
    /// </summary>
    public enum Damage
    {
        Never,
        Always,
        OnRollOfTwo,
    }

    private static readonly Vector3 Muzzle = new(-3f, 0f, 0f);

    /// <summary>
    /// A shield stops damage and slowing in every row but not removal, and the rows that are not
    /// removed do no damage in either case. Slowing in the engineer's row does not wait for a two:
    /// it is expected whatever the roll.
    /// </summary>
    public static TheoryData<BulletType, bool, Damage, bool, bool> Table => new()
    {
        // type, shielded, damage, removed at once, slowed
        { BulletType.bullet, false, Damage.Always, true, false },
        { BulletType.bullet, true, Damage.Never, true, false },
        { BulletType.shotgunBullet, false, Damage.Always, true, false },
        { BulletType.shotgunBullet, true, Damage.Never, true, false },
        { BulletType.enemyGuidedRocket, false, Damage.Always, true, false },
        { BulletType.enemyGuidedRocket, true, Damage.Never, true, false },
        { BulletType.railgunBullet, false, Damage.OnRollOfTwo, true, false },
        { BulletType.railgunBullet, true, Damage.Never, true, false },
        { BulletType.flameBullet, false, Damage.OnRollOfTwo, true, false },
        { BulletType.flameBullet, true, Damage.Never, true, false },
        { BulletType.engineerBossBullet, false, Damage.OnRollOfTwo, true, true },
        { BulletType.engineerBossBullet, true, Damage.Never, true, false },
        { BulletType.chemistryBossBullet, false, Damage.Always, true, true },
        { BulletType.chemistryBossBullet, true, Damage.Never, true, false },
        { BulletType.rocket, false, Damage.Never, false, false },
        { BulletType.rocket, true, Damage.Never, false, false },
        { BulletType.sinBullet, false, Damage.Never, false, false },
        { BulletType.flacBullet, false, Damage.Never, false, false },
        { BulletType.guidedRocket, false, Damage.Never, false, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_shot_reaching_the_trigger_hurts_removes_pushes_and_slows_by_its_kind(BulletType type, bool shielded, Damage damage, bool removed, bool slowed)
    {
        using var rig = new PlayerRig(seed: 7, state: s => s.playerInvincibleOn = shielded);
        rig.RingOff();
        rig.Step();
        var shot = rig.Fire(PlayerRig.BulletTemplate(type, damage: 10, knockBack: 20f), Muzzle);
        // Fetched while the shot is in flight, because in every hurting row the shot is already
        // destroyed when its hit points are compared with the number shown.
        var bullet = shot.GetComponent<Bullet>()!;
        // Stops at the first sign of contact, whichever comes first. Stepping a fixed, longer time
        // would let brief effects such as the shake fade before they are checked.
        Assert.True(rig.Run.StepUntil(() => shot.IsDestroyed || rig.Player.createOnce != 0 || Touched(rig, shot), 30), "the shot never reached the player");
        var rolled = rig.Player.createOnce;
        // The expectation is taken from the roll that really happened, so the chance rows hold for
        // any seed. Whether both outcomes occur is left to
        // Chance_shots_roll_every_value_and_hurt_exactly_on_a_two.
        var hurt = damage switch
        {
            Damage.Always => true,
            Damage.OnRollOfTwo => rolled == 2,
            _ => false,
        };
        // The railgun and flame roll with the shield on too; the engineer's shot only against an open player.
        var rolls = type is BulletType.railgunBullet or BulletType.flameBullet || damage == Damage.OnRollOfTwo;
        // A shielded railgun or flame shot may roll a 2 and still do no harm, so the roll is
        // checked apart from the damage. The bounds are inclusive: 1 to 9 for the engineer's shot,
        // 1 to 3 for the other two.
        if (rolls) Assert.InRange(rolled, 1, type == BulletType.engineerBossBullet ? 9 : 3);
        else Assert.Equal(0, rolled);

        Assert.Equal(hurt ? 190 : 200, rig.State.healthPoints);
        Assert.Equal(hurt ? "190/200" : "200/200", rig.HealthText.Text);
        Assert.Equal(hurt ? 1 : 0, rig.Live("HitNumber"));
        Assert.Equal(hurt ? 1 : 0, rig.Live("Blood"));
        Assert.Equal(hurt ? "HealthBarHitAnim" : "Idle", rig.BarAnimator.CurrentStateName);
        Assert.Equal(hurt, rig.Camera.screenShakeAmount > 0f);
        if (hurt)
        {
            var number = rig.Sim.AllObjects().Single(o => o.Name == "HitNumber");
            Assert.Equal("-" + bullet.hitPoints, number.GetComponentInChildren<TextMesh>()!.Text);
            Assert.Equal("hit", rig.Sound!.playerEfxSource!.Clip!.Name);
        }
        Assert.Equal(removed, shot.IsDestroyed);
        Assert.Equal(slowed ? PlayerController.SlowedSpeed : 6f, rig.Player.moveSpeed);

        // The push lands on the next physics step, away from the shot (which came from the left, give or take a wobble).
        rig.Step(2);
        // The push is expected in every row, shielded or harmless ones included. The Y bound of
        // 0.7 times X allows a wobble of about 35 degrees to either side.
        Assert.InRange(rig.PlayerPosition.X, 0.05f, 1f);
        Assert.InRange(MathF.Abs(rig.PlayerPosition.Y), 0f, rig.PlayerPosition.X * 0.7f);
    }

    // Shots that stay in the world after the touch show it only through the player's side effects.
    private static bool Touched(PlayerRig rig, GameObject shot) =>
        rig.PlayerPosition.X > 0.001f || rig.State.healthPoints != 200 || rig.Player.moveSpeed != 6f || shot.IsDestroying;

    /// <summary>
    /// The shield prevents the damage but not the push. The collider is expected off only after a
    /// hit that hurt.
    /// </summary>
    public static TheoryData<bool, int, bool, bool> Beams => new()
    {
        // shielded, health after, beam collider still on, pushed
        { false, 190, false, true },
        { true, 200, true, true },
    };

    [Theory]
    [MemberData(nameof(Beams))]
    public void A_growing_enemy_beam_stays_after_it_touches_and_hurts_only_an_unshielded_player(bool shielded, int health, bool colliderOn, bool pushed)
    {
        using var rig = new PlayerRig(seed: 3, state: s => s.playerInvincibleOn = shielded);
        rig.RingOff();
        var beam = new GameObject("Beam") { Tag = Bullet.EnemySideTag };
        var box = beam.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 0.2f);
        // Half the width as offset makes the box run from 0 to 1 along local X, so its near end
        // stays at the muzzle however far it is stretched.
        box.Offset = new Vector2(0.5f, 0f);
        var b = beam.AddComponent<Bullet>();
        b.bulletType = BulletType.enemyBeamBullet;
        b.minHitPoints = 10;
        // The upper bound is not itself drawn: the expected health of 190 fixes the hit at 10.
        b.maxHitPoints = 11;
        b.knockBackForce = 20f;
        b.minDestroyRange = b.maxDestroyRange = 3f;
        var shot = rig.Fire(beam, Muzzle);
        // The splash fades before the second is out, so every one made along the way is counted.
        var splashes = new HashSet<GameObject>();
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Step();
            // A set counts each splash object once, however many frames it lives, so the total is
            // the number of hits and not of frames with blood. Thirty frames make one second.
            splashes.UnionWith(rig.Sim.AllObjects().Where(o => o.Name == "Blood"));
        }
        Assert.Equal(health, rig.State.healthPoints);
        Assert.False(shot.IsDestroyed || shot.IsDestroying);
        // With the collider off, the beam cannot hurt again while it lies across the player, which
        // fits health resting at 190 after a full second.
        Assert.Equal(colliderOn, shot.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(pushed, rig.PlayerPosition.X > 0.05f);
        Assert.Equal(shielded ? 0 : 1, splashes.Count);
    }

    [Theory]
    [InlineData(BulletType.railgunBullet, 3)]
    [InlineData(BulletType.flameBullet, 3)]
    [InlineData(BulletType.engineerBossBullet, 9)]
    public void Chance_shots_roll_every_value_and_hurt_exactly_on_a_two(BulletType type, int sides)
    {
        using var rig = new PlayerRig(seed: 11, state: s => s.healthPoints = s.maxHealthPoints = 100000);
        // No knock back, so the player is not driven along by dozens of shots, and one point of
        // damage makes each hit readable as a change of exactly 1.
        var template = PlayerRig.BulletTemplate(type, damage: 1, knockBack: 0f);
        var seen = new HashSet<int>();
        // Twelve shots for each possible value: 36 for three sides, 108 for nine. If the rolls are
        // even, a given value stays unseen in 108 shots with a chance of about 3 in a million, and
        // the seed makes the run repeatable.
        for (var i = 0; i < 12 * sides; i++)
        {
            var before = rig.State.healthPoints;
            // Without the reset, a shot that rolled nothing would leave the previous value behind
            // and pass the range check below.
            rig.Player.createOnce = 0;
            var shot = rig.Fire(template, rig.PlayerPosition + Muzzle);
            Assert.True(rig.Run.StepUntil(() => shot.IsDestroyed, 40), $"shot {i} never ended");
            var roll = rig.Player.createOnce;
            Assert.InRange(roll, 1, sides);
            seen.Add(roll);
            Assert.Equal(roll == 2 ? before - 1 : before, rig.State.healthPoints);
        }
        // Sorted, because a set promises no order; equality then proves that no value from 1 to
        // the number of sides is missing.
        Assert.Equal(Enumerable.Range(1, sides), seen.Order());
    }

    /// <summary>
    /// The shot can touch two of the player's colliders in one step, and only one touch may count.
    /// Answering both would leave health at 180 and two splashes. The push is 200 of force for 0.02
    /// s, so a speed of 4 and a move of 0.08 in one step; a doubled push would give 0.16 and leave
    /// the range.
    /// </summary>
    [Fact]
    public void A_shot_meeting_the_trigger_and_the_feet_at_once_hurts_and_pushes_once()
    {
        using var rig = new PlayerRig(seed: 5);
        rig.Step();
        // Fast enough that the sweep crosses the whole trigger and the feet within one step.
        var shot = rig.Fire(PlayerRig.BulletTemplate(BulletType.bullet, damage: 10, knockBack: 20f, speed: 60f), Muzzle);
        rig.Step(10);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(190, rig.State.healthPoints);
        Assert.Equal(1, rig.Live("Blood"));
        // One push of 10 x 20 for one step on a body of mass 1; a shot this fast is already past the centre.
        Assert.InRange(MathF.Abs(rig.PlayerPosition.X), 0.07f, 0.09f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flak_piece_already_on_the_player_only_pushes_it_away(bool shielded)
    {
        using var rig = new PlayerRig(seed: 9, state: s => s.playerInvincibleOn = shielded);
        rig.RingOff();
        rig.Step();
        // Pieces scatter in a random direction; this one is made touching the player's left side.
        var shot = rig.Sim.Spawn(PlayerRig.BulletTemplate(BulletType.flacBulletPiece, damage: 10, knockBack: 20f, speed: 1f), rig.TriggerCentre + new Vector3(-0.5f, 0f, 0f), 0f);
        rig.Step(3);
        // Unlike the other kinds that push, the piece starts in contact instead of flying in. With
        // or without the shield it takes no health, makes no roll and is not used up.
        Assert.Equal(200, rig.State.healthPoints);
        Assert.Equal(0, rig.Player.createOnce);
        Assert.False(shot.IsDestroyed);
        Assert.InRange(rig.PlayerPosition.X, 0.05f, 1f);
    }

    [Fact]
    public void A_gate_marker_touching_the_player_is_told_that_the_end_is_reached()
    {
        using var rig = new PlayerRig();
        var gate = rig.GateMarker(new Vector3(0.4f, 0f, 0f));
        // Read before any step, so the later true can only come from the contact and not from the
        // marker's starting state.
        Assert.False(gate.GetBool("isEnd"));
        rig.Step(2);
        Assert.True(gate.GetBool("isEnd"));
        Assert.Equal(200, rig.State.healthPoints);
    }

    [Fact]
    public void Other_tags_are_ignored_even_when_they_carry_a_bullet()
    {
        using var rig = new PlayerRig();
        var own = PlayerRig.BulletTemplate(BulletType.bullet, damage: 10, knockBack: 20f);
        // Kind, damage and knock back equal those of the first row of Table, which hurts and
        // pushes; the tag is what makes the player ignore this shot.
        own.Tag = Bullet.PlayerSideTag;
        var shot = rig.Fire(own, Muzzle);
        rig.Step(15);
        Assert.Equal(200, rig.State.healthPoints);
        Assert.False(shot.IsDestroying && rig.Player.createOnce != 0);
        Assert.InRange(rig.PlayerPosition.X, -0.001f, 0.001f);
    }
    [Fact]
    public void A_reused_shot_reaches_the_player_again_after_its_last_use_ended_while_the_player_was_away()
    {
        using var rig = new PlayerRig(seed: 4);
        rig.RingOff();
        rig.Step();
        // A rocket passes through and only pushes, so the player still remembers it when it ends.
        var template = PlayerRig.BulletTemplate(BulletType.rocket, damage: 10, knockBack: 20f);
        // The test depends on pooling: if the template were not pooled, the second Fire would give
        // a new object and the case would never arise.
        Assert.True(rig.Sim.Pool.Pools(template));
        var shot = rig.Fire(template, Muzzle);
        Assert.True(rig.Run.StepUntil(() => rig.PlayerPosition.X > 0.001f, 30), "the first rocket never reached the player");

        // The player is away while the rocket ends, so it never hears that the rocket left.
        rig.Player.GameObject.SetActive(false);
        // Ends the shot while the player is inactive. Done with the player active, the leaving
        // would be noticed and nothing stale would remain.
        rig.Sim.Destroy(shot);
        rig.Step(3);
        // Position and velocity are cleared so that any later move to the right comes from the
        // second rocket and not from the first push.
        rig.Player.Transform.Position = Vector3.Zero;
        rig.Body.Velocity = Vector2.Zero;
        rig.Player.GameObject.SetActive(true);
        rig.Step();

        var again = rig.Fire(template, Muzzle);
        // The same object comes back, so anything the player had remembered about it by reference
        // would still match and could make this touch look like an old one.
        Assert.Same(shot, again);
        Assert.True(rig.Run.StepUntil(() => rig.PlayerPosition.X > 0.05f, 30), "the reused rocket went through the player unanswered");
    }
}
