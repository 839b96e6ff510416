/*
 * Plays the real player template in a headless simulation with all 22 guns unlocked. The nested
 * Level builds that scene and finds the inventory, and each test makes its own Level and disposes
 * it. One test checks the guns' data against each other, one fires each gun through the scripted
 * input and follows its shots, and one watches the recoil and muzzle flash of gun 0. Guns are
 * addressed by their index in the inventory list, which the first test proves equal to gunNumber.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>The player's 22 guns as the levels get them: the player template with its arsenal, played.</summary>
public class ArsenalTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    private sealed class Level : IDisposable
    {
        public Level()
        {
            Run = new HeadlessRunner(seed: 5, framesPerSecond: 30);
            var loader = GameContent.Install(Run.Simulation, Content);
            var player = loader.Template("templates/player");
            Run.Load("Arsenal", sim =>
            {
                var g = sim.CreateObject("GlobalControl");
                // The object stays inactive until gunsAvailable is filled, so GlobalControl
                // becomes active with all guns unlocked, and the player is spawned only after
                // that.
                g.SetActive(false);
                State = g.AddComponent<GlobalControl>();
                State.gunsAvailable = Enumerable.Repeat(true, 22).ToArray();
                g.SetActive(true);
                Player = sim.Spawn(player, Vector3.Zero, 0f);
            });
            // One frame runs before the inventory is looked up, so tests receive a player that has
            // already been through its first step.
            Run.Step();
            Inventory = Player.GetComponentInChildren<InventoryManager>(includeInactive: true)!;
        }

        public HeadlessRunner Run { get; }
        public GlobalControl State { get; private set; } = null!;
        public GameObject Player { get; private set; } = null!;
        public InventoryManager Inventory { get; }
        public Gun Gun(int n) => Inventory.guns[n].GetComponent<Gun>()!;

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_inventory_lists_22_guns_by_number_each_with_its_own_picture_sound_and_shot()
    {
        using var level = new Level();
        Assert.Equal(22, level.Inventory.guns.Count);
        var guns = Enumerable.Range(0, 22).Select(level.Gun).ToList();
        Assert.Equal(Enumerable.Range(0, 22), guns.Select(g => g.gunNumber));
        // Two parents up from a gun must be the holder itself, so a gun hung directly on the
        // holder, or one level deeper, fails.
        Assert.All(guns, g => Assert.Same(level.Player.Transform.Find("GunHolder"), g.Transform.Parent!.Parent));
        Assert.Equal(22, guns.Select(g => g.GetComponent<SpriteRenderer>()!.Sprite).Distinct().Count());
        Assert.Equal(22, guns.Select(g => g.gunSound).Distinct().Count());
        Assert.Equal(22, guns.Select(g => g.projectileRB!.GameObject).Distinct().Count());
        // Both sides are sorted and the right one has no duplicates, so a gun type that no gun
        // uses fails the test.
        Assert.Equal(Enum.GetValues<Gun.GunType>().Order(), guns.Select(g => g.gunType).Distinct().Order());
        Assert.All(guns, g =>
        {
            Assert.True(g.projectileRB!.GameObject.IsTemplate);
            Assert.Equal(Bullet.PlayerSideTag, g.projectileRB.GameObject.Tag);
            Assert.Equal(Layers.NameToLayer("PlayerBullets"), g.projectileRB.GameObject.Layer);
            Assert.InRange(g.gunMaxDepreciation, 20, 2000);
            Assert.True(g.timeBetweenShots > 0f);
        });
        // Gun 0 is worn in the hand from the start; the others cost more the later they come.
        Assert.All(guns.Zip(guns.Skip(1)), p => Assert.True(p.First.gunPrice < p.Second.gunPrice, $"gun {p.Second.gunNumber} is not dearer than gun {p.First.gunNumber}"));
        // A points pick-up (300) buys the first gun up; the last costs less than the captain pays.
        Assert.InRange(guns[1].gunPrice, 1, 300);
        Assert.InRange(guns[21].gunPrice, 5000, 15000);
        Assert.All(guns, g => Assert.True(g.bulletDamage > 0, $"gun {g.gunNumber} would show no damage"));
    }

    public static TheoryData<int> GunNumbers => new(Enumerable.Range(0, 22));

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void Every_gun_fires_its_own_shot_from_its_muzzle_and_the_shot_flies_under_the_speed_limit(int n)
    {
        using var level = new Level();
        // The gun is chosen before the step, so the switch has had a frame to take effect when the
        // muzzle is measured and the button pressed.
        level.Inventory.SetGunActive(n);
        var gun = level.Gun(n);
        level.Run.Step();
        var muzzle = gun.bulletPoint!;
        Assert.Equal(0, muzzle.LocalPosition.Y, 3);
        Assert.InRange(muzzle.LocalPosition.X, 0.4f, 1.2f);
        var name = gun.projectileRB!.GameObject.Name;
        // Where the muzzle is before the shot: the recoil kicks the gun back afterwards.
        var at = muzzle.Position;
        level.Run.Input.Press(Gun.FireButton);
        level.Run.Step();
        level.Run.Input.Release(Gun.FireButton);
        var shots = level.Run.Simulation.AllObjects().Where(o => o.Name == name && !o.IsDestroying).ToList();
        // One press makes five objects for a shotGun, two for a lightShotGun and one for other
        // types; the name filter keeps other guns' shots out of the count.
        var expected = gun.gunType switch { Gun.GunType.shotGun => 5, Gun.GunType.lightShotGun => 2, _ => 1 };
        Assert.Equal(expected, shots.Count);
        // A beam hangs from the muzzle and goes back with it.
        var start = gun.gunType == Gun.GunType.laserGun ? muzzle.Position : at;
        Assert.All(shots, s => Assert.True(Vector3.Distance(start, s.Transform.Position) < 0.01f, $"{name} started at {s.Transform.Position}, not at the muzzle {start}"));

        level.Run.Step(5);
        // A shot may end within the five frames, so destroyed ones are skipped; their flight is
        // not checked.
        foreach (var s in shots.Where(s => !s.IsDestroyed))
        {
            if (gun.gunType == Gun.GunType.laserGun)
            {
                Assert.Same(muzzle, s.Transform.Parent);
                // The beam's x scale is its length, so this asks for at least 4 units of reach.
                Assert.True(s.Transform.LocalScale.X >= 4f, "the beam did not reach out");
                continue;
            }
            var travelled = s.Transform.Position - at;
            // The dot product is the distance covered along the muzzle's forward direction; a shot
            // flying sideways gives about 0 and one flying backward a negative number.
            Assert.True(Vector3.Dot(travelled, muzzle.Right) > 0.5f, $"{name} did not leave the muzzle forward");
            var body = s.GetComponent<RigidBody>()!;
            // Dividing the largest move per step by the 0.02 s step gives the speed limit in units
            // a second; the factor 0.8 keeps a fifth of it as margin.
            Assert.True(body.Velocity.Length() < PhysicsUnits.MaxMovePerStep / 0.02f * 0.8f, $"{name} flies too close to the physics limit");
        }
    }

    [Fact]
    public void A_shot_kicks_the_gun_back_and_shows_its_muzzle_flash_for_a_moment()
    {
        using var level = new Level();
        var gun = level.Gun(0);
        var flash = gun.bulletPoint!.GameObject.GetComponent<SpriteRenderer>()!;
        // The flash is drawn by the renderer on the bullet point, which carries the sprite of the
        // gun's muzzle object and stays disabled until a shot.
        Assert.Same(gun.muzzle!.GetComponent<SpriteRenderer>()!.Sprite, flash.Sprite);
        Assert.False(flash.Enabled);
        var rest = gun.Transform.LocalPosition.X;
        level.Run.Input.Press(Gun.FireButton);
        level.Run.Step();
        level.Run.Input.Release(Gun.FireButton);
        Assert.True(flash.Enabled);
        Assert.True(gun.Transform.LocalPosition.X < rest - 0.02f, "the gun did not kick back");
        // Four frames at 30 a second are about 0.13 s, by which time the flash must be off and the
        // gun back at its resting x to three decimals.
        level.Run.Step(4);
        Assert.False(flash.Enabled);
        Assert.Equal(rest, gun.Transform.LocalPosition.X, 3);
    }
}
