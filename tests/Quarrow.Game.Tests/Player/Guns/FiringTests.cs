/*
 * Fires guns built by GunRig through the scripted fire button and checks timing, muzzle position,
 * direction, sound and wear. A test changes its guns in the rig's configure callback, steps once
 * so the scene is running, then presses or holds the button and reads the live shots. ShotFrames
 * turns a stretch of stepping into a list of firing frames for the timing tests. The frame rate is
 * 30 a second, so an interval in seconds times 30 gives the frames between shots.
 */
using System.Numerics;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>The fire button through the scripted input: when the equipped gun fires, what leaves the muzzle, and how it flies.</summary>
public class FiringTests
{
    /// <summary>The frames (counted from 1) in which new shots appeared while the test stepped <paramref name="frames"/> frames.</summary>
    private static List<int> ShotFrames(GunRig rig, int frames, string name = "Shot")
    {
        // Shots already alive are put in the set first, so only those appearing during this call
        // are reported.
        var seen = new HashSet<Bullet>(rig.Shots(name));
        var at = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            rig.Step();
            foreach (var b in rig.Shots(name))
            {
                // Add returns true only the first time a bullet is met. FramesRun counts from the
                // start of the run, not of this call, and two shots in one frame list that frame
                // twice.
                if (seen.Add(b)) at.Add(rig.Run.FramesRun);
            }
        }
        return at;
    }

    /// <summary>
    /// The gap is the interval times 30, rounded up to a whole frame: 0.45 s is 13.5 frames, so the
    /// next shot comes after 14.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 15)]
    [InlineData(0.45f, 14)]
    [InlineData(0.2f, 6)]
    [InlineData(1f, 30)]
    public void A_held_fire_button_shoots_at_once_then_in_the_first_frame_each_interval_allows(float interval, int framesApart)
    {
        using var rig = new GunRig(r => r.GunAt(0).timeBetweenShots = interval);
        rig.Step();
        rig.Run.Input.Press(Gun.FireButton);
        var frames = ShotFrames(rig, 61);
        // Frame 1 was the step before the press, so a shot fired at once lands in frame 2.
        Assert.Equal(2, frames[0]);
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.Equal(framesApart, p.Second - p.First));
        // After the first shot 60 frames remain. Integer division counts the further shots: a gap
        // of 14 gives 60 / 14 = 4, plus 1 makes 5.
        Assert.Equal(60 / framesApart + 1, frames.Count);
        Assert.Equal(frames.Count, rig.Played(rig.Sounds[0]));
        Assert.Equal(frames.Count, rig.GunAt(0).gunDepreciation);
    }

    [Fact]
    public void Tapping_faster_than_the_interval_does_not_fire_faster()
    {
        using var rig = new GunRig(r => r.GunAt(0).timeBetweenShots = 0.5f);
        rig.Step();
        var shots = 0;
        for (var f = 0; f < 30; f++)
        {
            rig.Run.Input.Tap(Gun.FireButton);
            shots += ShotFrames(rig, 1).Count;
        }
        // With a gap of 15 frames, shots come in the first and sixteenth of the 30 tapped frames;
        // a third would need a thirty-first.
        Assert.Equal(2, shots);
    }

    [Fact]
    public void With_no_interval_the_press_fires_twice_in_its_first_frame_and_once_in_every_held_frame()
    {
        using var rig = new GunRig(r => r.GunAt(0).timeBetweenShots = 0f);
        rig.Step();
        rig.Run.Input.Press(Gun.FireButton);
        rig.Step();
        // The press and the hold each count as a shot in the first frame when no interval holds
        // the second back; three more held frames then give 2 + 3 = 5.
        Assert.Equal(2, rig.Shots().Count);
        rig.Step(3);
        Assert.Equal(5, rig.Shots().Count);
    }

    [Fact]
    public void A_shot_starts_at_the_muzzle_facing_the_aim_and_flies_that_way()
    {
        using var rig = new GunRig(r => r.Holder.Transform.Rotation = 30f);
        rig.Step();
        rig.Run.Input.Press(Gun.FireButton);
        rig.Step();
        var shot = Assert.Single(rig.Shots());
        Assert.True(Vector3.Distance(rig.Muzzle, shot.Transform.Position) < 1e-4f);
        Assert.Equal(30f, shot.Transform.Rotation, 3);
        var start = shot.Transform.Position;
        // 15 frames are half a second, so about 10 units; the allowance of 1 unit either way is
        // one and a half frames of flight.
        rig.Step(15);
        var moved = shot.Transform.Position - start;
        // Force 100 on mass 0.1 for one 0.02 s step: 20 units a second, for half a second.
        Assert.InRange(moved.Length(), 9f, 11f);
        Assert.Equal(30f, MathF.Atan2(moved.Y, moved.X) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void While_the_player_may_not_shoot_nothing_fires_sounds_or_wears()
    {
        using var rig = new GunRig();
        rig.Step();
        rig.Player.canShoot = false;
        // 40 frames would otherwise hold three shots, in held frames 1, 16 and 31, so an empty
        // list shows that the flag blocks repeats too.
        rig.HoldFire(40);
        Assert.Empty(rig.Shots());
        Assert.Equal(0, rig.Played(rig.Sounds[0]));
        Assert.Equal(0, rig.GunAt(0).gunDepreciation);
        rig.Player.canShoot = true;
        rig.HoldFire(1);
        Assert.Single(rig.Shots());
    }

    [Fact]
    public void A_gun_without_a_parent_does_not_fire()
    {
        using var rig = new GunRig();
        rig.Step();
        rig.GunAt(0).Transform.SetParent(null);
        rig.HoldFire(20);
        Assert.Empty(rig.Shots());
    }

    public static TheoryData<Gun.GunType, int[]> Patterns => new()
    {
        { Gun.GunType.shotGun, new[] { 1, 2, 3, 4, 5 } },
        { Gun.GunType.lightShotGun, new[] { 2, 4 } },
        // A one-shot gun keeps the number its template has.
        { Gun.GunType.gun, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Fan_guns_number_their_pellets_and_the_pellets_spread_by_their_numbers(Gun.GunType type, int[] numbers)
    {
        using var rig = new GunRig(r =>
        {
            // The template gets number 3, so the one-shot case shows it being kept, while the fan
            // guns must overwrite it with their own numbers.
            r.Pellet.GetComponent<Bullet>()!.bulletNumber = 3;
            var g = r.GunAt(0);
            g.gunType = type;
            g.projectileRB = r.Pellet.GetComponent<Engine.Physics.RigidBody>();
            r.Holder.Transform.Rotation = 40f;
        });
        rig.Step();
        rig.HoldFire(1);
        var pellets = rig.Shots("Pellet");
        // The comparison is ordered, so pellets must be listed in the order of their numbers.
        Assert.Equal(numbers, pellets.Select(p => p.bulletNumber));
        Assert.All(pellets, p => Assert.True(Vector3.Distance(rig.Muzzle, p.Transform.Position) < 1e-4f));
        Assert.Equal(1, rig.Played(rig.Sounds[0]));
        Assert.Equal(1, rig.GunAt(0).gunDepreciation);

        rig.Step(3);
        // Offsets in degrees from the aim: 11.31 is the angle whose tangent is 0.2, and 5.71 that
        // of 0.1. With the holder at 40, pellet 1 flies at 51.31 and pellet 5 at 28.69.
        var expected = new Dictionary<int, double> { [1] = 11.31, [2] = 5.71, [3] = 0, [4] = -5.71, [5] = -11.31 };
        foreach (var p in pellets)
        {
            var d = p.Transform.Position - rig.Muzzle;
            Assert.Equal(40 + expected[p.bulletNumber], MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 1);
        }
    }

    [Fact]
    public void A_beam_hangs_from_the_muzzle_reaches_to_the_wall_and_turns_and_moves_with_the_gun()
    {
        using var rig = new GunRig(
            r =>
            {
                var g = r.GunAt(0);
                g.gunType = Gun.GunType.laserGun;
                g.projectileRB = r.Beam.GetComponent<Engine.Physics.RigidBody>();
            },
            more: sim => GunRig.Wall(sim, 4f));
        rig.Step();
        // The beam lasts 0.25 s, or 7.5 frames; this test runs only three frames from the shot on,
        // so the beam is still there at the end.
        rig.HoldFire(1);
        rig.Step();
        var beam = Assert.Single(rig.Shots("Beam"));
        var muzzle = rig.GunAt(0).bulletPoint!;
        Assert.Same(muzzle, beam.Transform.Parent);
        // From the muzzle at 0.75 to the wall's face at 3.5.
        Assert.Equal(2.75f, beam.Transform.LocalScale.X, 2);

        rig.Holder.Transform.Rotation = 90f;
        rig.Player.Transform.Position = new Vector3(-3f, 2f, 0f);
        rig.Step();
        Assert.Equal(90f, beam.Transform.Rotation, 3);
        Assert.True(Vector3.Distance(muzzle.Position, beam.Transform.Position) < 1e-4f);
        // Nothing is in the way upward: the full reach.
        Assert.Equal(6f, beam.Transform.LocalScale.X, 2);
    }
}
