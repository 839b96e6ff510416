/*
 * Drives the gun holder through a PlayerRig: a test places enemies or sets input axes, steps whole
 * frames, then reads the holder's target, rotation, scale and flags. TestAiming is called before
 * the first step in each test. Two separate searches are told apart here: colliders on given
 * layers within a radius decide whether something is near, while the target is picked by tag at
 * any distance. The flags in turn choose between aiming, following the walk, and the music track.
 * Expected rotations rely on a frame of a thirtieth of a second.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Game.Player;

namespace Quarrow.Game.Tests.Player;

/// <summary>The gun holder's search for the nearest enemy, its turning, its walking direction and the music switch.</summary>
public class AimingTests
{
    /// <summary>
    /// Degrees from -180 to 180, with 0 along positive X and 90 straight up, the same measure as
    /// the holder's rotation.
    /// </summary>
    private static float Angle(Vector3 to) => MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;

    /// <summary>
    /// The last column follows a running minimum over the distances: 5, 4, 3 steps toward all
    /// three, while 5, 3, 4 skips the third. A tie does not count as nearer.
    /// </summary>
    public static TheoryData<string, Vector3[], int[]> Scans => new()
    {
        // enemies in creation order; the indices that get an aiming step, in order
        { "nearest first", new[] { new Vector3(3f, 0f, 0f), new Vector3(0f, 5f, 0f), new Vector3(-4f, 0f, 0f) }, new[] { 0 } },
        { "each nearer one in turn", new[] { new Vector3(0f, 5f, 0f), new Vector3(-4f, 0f, 0f), new Vector3(3f, 0f, 0f) }, new[] { 0, 1, 2 } },
        { "a farther one after the nearest", new[] { new Vector3(0f, 5f, 0f), new Vector3(3f, 0f, 0f), new Vector3(-4f, 0f, 0f) }, new[] { 0, 1 } },
        { "equal distances keep the first", new[] { new Vector3(0f, 4f, 0f), new Vector3(4f, 0f, 0f), new Vector3(0f, -4f, 0f) }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void Every_nearer_enemy_found_gets_an_aiming_step_and_the_nearest_stays_the_target(string why, Vector3[] places, int[] stepped)
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        var enemies = places.Select((p, i) => rig.Enemy(p, "Enemy" + i)).ToArray();
        rig.Step();
        // One frame: from rotation 0, each aiming step turns a fifth (6 per second over a thirtieth) of the rest.
        var expected = 0f;
        // The steps chain, each starting from the angle the last one left. For "each nearer one in
        // turn" the angles are 90, 180 and 0, so the rotation goes 0, 18, 50.4, 40.32. A single
        // step toward the final target would give 0 instead.
        foreach (var i in stepped) expected = AttackController.TurnToward(expected, Angle(places[i]), 6f / 30f);
        Assert.True(rig.Aim.IsEnemyAround, why);
        Assert.Same(enemies[stepped[^1]].Transform, rig.Aim.targetEnemy);
        Assert.Equal(expected, rig.Aim.Transform.Rotation, 3);
    }

    [Fact]
    public void The_turn_goes_the_short_way_and_settles_on_the_target()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        rig.Aim.Transform.Rotation = 170f;
        rig.Enemy(new Vector3(-3f, -0.5f, 0f));
        var target = Angle(new Vector3(-3f, -0.5f, 0f));
        rig.Step();
        // From 170 to about -170.5 is 19.5 degrees the short way, through 180.
        var first = rig.Aim.Transform.Rotation;
        // The target is about -170.54, or 189.46 on the same turn, so one frame adds 19.46 / 5 =
        // 3.89 and ends near 173.89. Adding 360 to a negative reading keeps the comparison valid
        // whichever way the angle is stored.
        Assert.Equal(170f + (target + 360f - 170f) / 5f, first < 0f ? first + 360f : first, 2);
        rig.Step(60);
        var settled = rig.Aim.Transform.Rotation;
        // A share of 1 turns the whole remaining way, so the difference is the angle still left.
        // Comparing the two rotations directly would fail when one reads 189.46 and the other
        // -170.54.
        Assert.Equal(0f, MathF.Abs(AttackController.TurnToward(settled, target, 1f) - settled), 2);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Sides => new()
    {
        // enemy place, then the holder's and the body's scale
        { new Vector3(4f, 1f, 0f), Vector3.One, Vector3.One },
        { new Vector3(-4f, 1f, 0f), new Vector3(1f, -1f, 1f), new Vector3(-1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Aiming_left_flips_the_gun_upright_and_turns_the_body_to_the_enemy(Vector3 enemy, Vector3 holder, Vector3 body)
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        // The axis points away from the enemy, so a body that merely followed the walk would end
        // up with the opposite X scale.
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", enemy.X > 0f ? -1f : 1f);
        rig.Enemy(enemy);
        rig.Step(3);
        // Walking away from the enemy: the physics steps face the walk, the aiming turns the body back each frame.
        Assert.Equal(holder, rig.Aim.Transform.LocalScale);
        Assert.Equal(body, rig.PlayerBody.Transform.LocalScale);
    }

    [Fact]
    public void A_player_flipped_as_a_whole_flips_the_gun_both_ways_when_aiming_left()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        rig.Player.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        rig.Enemy(new Vector3(-4f, 0f, 0f));
        rig.Step();
        // An enemy on the left gives (1, -1, 1) while the player's own scale is one, as in Sides.
        // With the player mirrored, the holder's local X has to be negative too.
        Assert.Equal(new Vector3(-1f, -1f, 1f), rig.Aim.Transform.LocalScale);
    }

    [Fact]
    public void A_tagged_enemy_is_aimed_at_wherever_it_is_once_a_collider_of_the_enemy_layers_is_near()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        // Near: on the enemy layer, but not tagged. Far: tagged, beyond the radius, on another layer.
        rig.Enemy(new Vector3(0f, 3f, 0f), "Crate", tag: "Untagged");
        var far = rig.Enemy(new Vector3(-20f, 0f, 0f), "Far", layer: 0);
        rig.Step();
        Assert.True(rig.Aim.IsEnemyAround);
        Assert.Same(far.Transform, rig.Aim.targetEnemy);
        // A tagged enemy alone, out of reach, is not an enemy near.
        rig.Sim.FindByName("Crate")!.SetActive(false);
        // The far enemy is still tagged and active, so only the loss of the near collider can
        // lower the flag.
        rig.Step();
        Assert.False(rig.Aim.IsEnemyAround);
    }

    [Fact]
    public void An_enemy_layer_collider_near_with_no_tagged_enemy_turns_nothing()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        rig.Aim.Transform.Rotation = 30f;
        rig.Enemy(new Vector3(0f, 3f, 0f), "Crate", tag: "Untagged");
        rig.Step(3);
        Assert.True(rig.Aim.IsEnemyAround);
        Assert.Null(rig.Aim.targetEnemy);
        // Compared without a tolerance, since the rotation must not be touched at all. Being near
        // also keeps the gun out of the walking branch, and no axis is set here.
        Assert.Equal(30f, rig.Aim.Transform.Rotation);
    }

    [Fact]
    public void Bosses_and_companions_are_told_apart_by_their_layers_and_radii()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        // Distances sit on both sides of each radius: 9 and 11 for the boss, 25 and 31 for the
        // companion. The boss must not raise the ordinary enemy flag even at 9.
        rig.Enemy(new Vector3(9f, 0f, 0f), "Boss", layer: PlayerRig.BossLayer);
        rig.Enemy(new Vector3(0f, 25f, 0f), "Companion", layer: PlayerRig.CompanionLayer, tag: "Untagged");
        rig.Step();
        Assert.True(rig.Aim.isBossAround);
        Assert.True(rig.Aim.IsCompanionAround);
        Assert.False(rig.Aim.IsEnemyAround);
        rig.Sim.FindByName("Boss")!.Transform.Position = new Vector3(11f, 0f, 0f);
        rig.Sim.FindByName("Companion")!.Transform.Position = new Vector3(0f, 31f, 0f);
        rig.Step(2);
        Assert.False(rig.Aim.isBossAround);
        // The camera's physics steps clear this flag, and it stays down because the aiming no
        // longer finds the companion to raise it again.
        Assert.False(rig.Aim.IsCompanionAround);
    }

    /// <summary>
    /// The rotation is the angle of the two axes, so (1, -1) gives -45. Only the walk to the left
    /// mirrors the gun's Y, which keeps it upright at 180.
    /// </summary>
    public static TheoryData<float, float, float, Vector3> Walks => new()
    {
        // axes, then the gun's rotation and scale
        { -1f, 0f, 180f, new Vector3(1f, -1f, 1f) },
        { 1f, 0f, 0f, Vector3.One },
        { 0f, 1f, 90f, Vector3.One },
        { 1f, -1f, -45f, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void With_no_enemy_near_the_gun_points_along_the_walk_and_keeps_its_direction_when_standing(float h, float v, float rotation, Vector3 scale)
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", h).SetAxis("Vertical", v);
        rig.Step(2);
        Assert.Equal(rotation, rig.Aim.Transform.Rotation, 3);
        Assert.Equal(scale, rig.Aim.Transform.LocalScale);
        // The angle of two zero axes would come out as 0, so the rows at 180, 90 and -45 show that
        // standing still keeps the old direction instead of computing a new one.
        rig.Run.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
        rig.Step(3);
        Assert.Equal(rotation, rig.Aim.Transform.Rotation, 3);
        Assert.Equal(scale, rig.Aim.Transform.LocalScale);
    }

    [Fact]
    public void The_music_turns_to_a_battle_track_when_a_fight_starts_and_back_once_when_it_ends()
    {
        // The fixed seed makes the track picks repeatable, which the last assertion needs: it
        // expects at least two different tracks in six picks.
        using var rig = new PlayerRig(seed: 21);
        rig.TestAiming();
        var output = (RecordingAudioOutput)rig.Run.Audio.Output;
        var music = rig.Sound!.menuMusicSource!;
        var enemy = rig.Enemy(new Vector3(4f, 0f, 0f));
        enemy.SetActive(false);
        rig.Step(3);
        // A level that starts calm leaves the ambient track alone.
        Assert.Null(music.Clip);
        output.Clear();

        var started = new List<string>();
        void Record()
        {
            // Starts are moved out and the log emptied after each phase, so every start is counted
            // once and stays in order.
            started.AddRange(output.Started.Select(e => e.Clip!.Name));
            output.Clear();
        }
        var battles = new List<string>();
        for (var fight = 0; fight < 6; fight++)
        {
            enemy.SetActive(true);
            rig.Step(3);
            Record();
            battles.Add(music.Clip!.Name);
            Assert.True(music.IsPlaying);
            enemy.SetActive(false);
            rig.Step(3);
            Record();
            Assert.Same(PlayerRig.Ambient, music.Clip);
        }
        // One start per change of mode: battle, ambient, battle, ambient...
        Assert.Equal(12, started.Count);
        // Even positions are battle tracks and odd ones ambient. A track restarted on each frame
        // of a fight would break both this pattern and the count of 12, which is six fights with
        // two changes each.
        for (var i = 0; i < started.Count; i++) Assert.Equal(i % 2 == 1, started[i] == "ambient");
        Assert.All(battles, b => Assert.StartsWith("battle-", b));
        // A new pick for every fight: over six fights more than one of the three tracks plays.
        Assert.True(battles.Distinct().Count() > 1);
    }

    [Fact]
    public void A_level_that_starts_in_a_fight_starts_a_battle_track_in_its_first_frame()
    {
        using var rig = new PlayerRig();
        rig.TestAiming();
        // Placed before the first step, so there is no calm frame first; a calm start would have
        // left the clip null.
        rig.Enemy(new Vector3(4f, 0f, 0f));
        rig.Step();
        Assert.StartsWith("battle-", rig.Sound!.menuMusicSource!.Clip!.Name);
        // The flag is false although a battle track has just been chosen, so it cannot be read as
        // "music is playing".
        Assert.False(rig.Aim.musicStarted);
    }
}
