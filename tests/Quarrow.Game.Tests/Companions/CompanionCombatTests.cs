/*
 * Covers whom a companion aims at, how its gun fires and rests, and how the minimap and camera
 * answer its fight. The tests place one companion and, where needed, motionless dummies in a
 * CompanionRig level, step a few frames so that detection and aiming catch up, then read the gun
 * holder, the bullets in flight or the level's objects. The player stands at the origin, so a
 * position also gives the distance to him.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Companions;

/// <summary>A companion's gun holder and gun: the target it picks, the shots, the pose, and what the level reads of it.</summary>
public class CompanionCombatTests
{
    /// <summary>
    /// Companion shots carry the player side's tag. Those already ending are left out, so a spent
    /// shot does not pass for one in flight.
    /// </summary>
    private static List<GameObject> OurShots(CompanionRig rig) =>
        rig.Sim.AllObjects().Where(o => o.Tag == Bullet.PlayerSideTag && !o.IsDestroying && o.GetComponent<Bullet>() != null).ToList();

    [Fact]
    public void The_gun_turns_to_the_nearest_enemy_and_fires_at_its_pace_even_before_the_companion_is_recruited()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-3f, 0f, 0f), false));
        rig.Dummy(new Vector3(-3f, 8f, 0f));
        var near = rig.Dummy(new Vector3(-3f, -4f, 0f));
        rig.Step(2);
        var holder = rig[0].companionAttackController!;
        Assert.Same(near.Transform, holder.targetEnemy);
        // Twenty frames let the holder finish turning. The angle is then folded into 0 to 360, so
        // that -90 and 270 both read as 270, straight down.
        rig.Step(20);
        // Straight down, within a few degrees.
        Assert.InRange(((holder.Transform.Rotation % 360f) + 360f) % 360f, 260f, 280f);
        // Rozure's pistol: one shot every 0.6 s.
        var gun = rig[0].GetComponentInChildren<CompanionGun>()!;
        // A shot counts when it appears in flight: an ended shot's object may come back from the pool as a later one.
        var fired = 0;
        var flying = new HashSet<GameObject>();
        // 36 frames are 1.2 s, two periods of 0.6 s, so two or three shots fall in the window
        // depending on where in a period it opens.
        for (var f = 0; f < 36; f++)
        {
            rig.Step();
            var now = OurShots(rig).ToHashSet();
            // Compared with the previous frame only, so a pooled object that left and came back
            // counts again. The set starts empty, so a shot already flying counts on the first
            // frame.
            fired += now.Count(o => !flying.Contains(o));
            flying = now;
        }
        Assert.InRange(fired, 2, 3);
        Assert.Equal("companion_shot", rig.Level.Sound.companionEfxSource!.Clip?.Name);
        Assert.True(gun.timestamp > (float)rig.Sim.Time.Time);
    }

    [Fact]
    public void Zeves_scattergun_fires_five_numbered_pellets_a_shot()
    {
        using var rig = new CompanionRig(companions: (1, new Vector3(-3f, 0f, 0f), true));
        rig.Dummy(new Vector3(3f, 0f, 0f));
        // Short enough for a single volley: a second one would add another 1 to 5 and break the
        // exact match. The numbers are sorted because the order of the objects is not under test.
        rig.Step(2);
        var pellets = OurShots(rig).Select(o => o.GetComponent<Bullet>()!).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, pellets.Select(p => p.bulletNumber).OrderBy(n => n));
        Assert.All(pellets, p => Assert.Equal(BulletType.shotgunBullet, p.bulletType));
    }

    [Fact]
    public void A_boss_layer_object_without_the_enemy_tag_makes_the_companion_fight_without_a_target()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-3f, 0f, 0f), true));
        // Layer and tag are split on purpose: the layer alone is enough to start the fight, while
        // a target also needs the tag.
        rig.Dummy(new Vector3(-3f, -4f, 0f), layer: "Boss", tag: "Untagged");
        rig.Step(3);
        var holder = rig[0].companionAttackController!;
        Assert.True(holder.IsEnemyAround);
        Assert.Equal(Companion.FightDistance, rig[0].minDistance);
        Assert.Null(holder.targetEnemy);
        Assert.NotEmpty(OurShots(rig));
    }

    [Fact]
    public void Without_an_enemy_the_gun_points_along_the_walk_and_keeps_its_pose_at_rest()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(8f, 0f, 0f), true));
        rig.Step(4);
        var holder = rig[0].companionAttackController!.Transform;
        // Walking left toward the player: pointing left, flipped upside down.
        Assert.Equal(180f, holder.Rotation, 1f);
        Assert.Equal(new Vector3(1f, -1f, 1f), holder.LocalScale);
        // This halts the companion. With no velocity left to point along, the holder has to keep
        // its last angle and flip.
        rig[0].readyToGo = false;
        rig.Step(3);
        Assert.Equal(Vector2.Zero, rig[0].GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(180f, holder.Rotation, 1f);
        Assert.Equal(new Vector3(1f, -1f, 1f), holder.LocalScale);
    }

    [Fact]
    public void A_companion_fighting_out_of_the_players_sight_closes_the_minimap_and_draws_the_camera()
    {
        // The companion 6 off sees an enemy 8 further on, 14 from the player: beyond his aiming's 9.
        using var rig = new CompanionRig(companions: (0, new Vector3(-6f, 0f, 0f), true));
        rig.Dummy(new Vector3(-14f, 0f, 0f));
        rig.Step(3);
        // The player's own aiming must see nothing, or the closed minimap could come from his
        // fight and not the companion's.
        Assert.False(rig.Level.Player.GetComponentInChildren<AttackController>()!.IsEnemyAround);
        Assert.Equal("MinimapClose", rig.Level.Animator("Canvas/Minimap").CurrentStateName);

        var camera = rig.Sim.FindObjectOfType<CameraControl>()!;
        Assert.Same(rig[0].GetComponent<Target>(), camera.companionTarget);
        Assert.True(camera.companionTarget!.Enabled);
        Assert.Equal(CameraControl.CompanionSmoothing, camera.smoothing);
        // The companion stands at x -6, so a view gliding toward it loses x: more than 0.3 within
        // ten frames.
        var x0 = camera.Transform.Position.X;
        rig.Step(10);
        Assert.True(camera.Transform.Position.X < x0 - 0.3f, "the view glides toward the companion");
    }
}
