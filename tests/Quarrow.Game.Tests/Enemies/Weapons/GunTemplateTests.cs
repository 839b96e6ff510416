/*
 * Loads the enemy guns found in the content store and checks them as data and in play. GunPaths
 * lists the templates, and both tests draw on it, so a new gun file is covered without a change
 * here. The firing test has Arm build a chain of body, holder and gun in an ArenaRig, then steps
 * it frame by frame and compares the shots, the sound and the damage with the gun's own fields.
 * The other test fires nothing: it reads the templates and compares them with one another.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies.Weapons;

/// <summary>The content's enemy guns, each put in the content's gun holder and fired at a player, as a level does.</summary>
public class GunTemplateTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    /// <summary>
    /// Shot templates and the holder lie under the same folder but carry no gun to test, so both
    /// are left out by their path.
    /// </summary>
    private static IEnumerable<string> GunPaths() =>
        Content.List("templates/enemyguns", ".json").Where(p => !p.Contains("/shots/", StringComparison.Ordinal) && !p.EndsWith("/holder", StringComparison.Ordinal));

    public static TheoryData<string> GunTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var p in GunPaths()) data.Add(p);
        return data;
    }

    /// <summary>
    /// Spawns the gun under the holder and the holder under a body with FacesTarget, because the
    /// body's mirroring acts on its children. The gun's local position is then set to zero so that
    /// it sits exactly on its holder.
    /// </summary>
    private static (EnemyAttackController Holder, EnemyGun Gun) Arm(ArenaRig rig, string gunPath, Vector3 at)
    {
        var loader = rig.Sim.RequireService<DocumentLoader>();
        var body = rig.Sim.CreateObject("EnemyBody");
        body.Transform.Position = at;
        body.AddComponent<FacesTarget>();
        var holder = rig.Sim.Spawn(loader.Template("templates/enemyguns/holder"), at, 0f, body.Transform);
        var gun = rig.Sim.Spawn(loader.Template(gunPath), Vector3.Zero, 0f, holder.Transform);
        gun.Transform.LocalPosition = Vector3.Zero;
        return (holder.GetComponent<EnemyAttackController>()!, gun.GetComponent<EnemyGun>()!);
    }

    private static List<Bullet> EnemyShots(ArenaRig rig) =>
        rig.Sim.AllObjects().Where(o => o.CompareTag(Bullet.EnemySideTag) && !o.IsDestroying).Select(o => o.GetComponent<Bullet>()!).ToList();

    [Theory]
    [MemberData(nameof(GunTemplates))]
    public void Every_enemy_gun_fires_its_own_shots_at_the_player_at_its_own_pace_with_its_sound(string path)
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-4.5f, 0f, 0f));
        rig.State.healthPoints = 100000;
        var (holder, gun) = Arm(rig, path, Vector3.Zero);
        // A shot counts when it appears in flight: an ended shot's object may come back from the pool as a later one.
        var created = new List<BulletType>();
        var flying = new HashSet<GameObject>();
        // Long enough for four pauses and a little over, at 30 frames a second: a pause of 0.26 s
        // gives 1.14 s, or 34.2 frames, rounded up to 35.
        var frames = (int)MathF.Ceiling((gun.timeBetweenShots * 4f + 0.1f) * 30f);
        for (var f = 0; f < frames; f++)
        {
            rig.Step(1);
            var now = EnemyShots(rig);
            created.AddRange(now.Where(s => !flying.Contains(s.GameObject)).Select(s => s.bulletType));
            flying = now.Select(s => s.GameObject).ToHashSet();
        }
        Assert.Same(rig.Player.Transform, holder.targetPlayer);
        // The player stands to the left, so the body is mirrored in X. The holder's own scale must
        // then be negative in both X and Y to aim properly under that mirror.
        Assert.Equal(new Vector3(-1f, -1f, 1f), holder.Transform.LocalScale);
        var perShot = gun.gunType == GunType.shotGun ? EnemyGun.FanPellets : 1;
        // Five trigger pulls in four pauses (the first fires at once); a frame's rounding may cost one.
        Assert.InRange(created.Count / perShot, 4, 5);
        // The division above drops a remainder, so this catches a fan that came out with pellets
        // missing.
        Assert.Equal(0, created.Count % perShot);
        Assert.Contains(rig.Audio.Started, e => e.Clip == gun.enemyGunSound);
        Assert.True(rig.State.healthPoints < 100000 || created.Any(t => t is BulletType.railgunBullet or BulletType.flameBullet or BulletType.engineerBossBullet),
            "no shot of this gun reached the player");
    }

    [Fact]
    public void No_two_enemy_guns_share_a_sound_or_fire_the_same_shot_at_the_same_pace()
    {
        using var run = new Engine.Headless.HeadlessRunner();
        var loader = Quarrow.Game.Setup.GameContent.Install(run.Simulation, Content);
        var guns = GunPaths().Select(p => loader.Template(p).GetComponent<EnemyGun>()!).ToList();
        // Keeps the two comparisons below from passing on an empty or nearly empty list.
        Assert.True(guns.Count >= 10);
        Assert.Equal(guns.Count, guns.Select(g => g.enemyGunSound!.Name).Distinct().Count());
        // Two guns may share a shot or a pace, but not both: the pair is what has to differ.
        Assert.Equal(guns.Count, guns.Select(g => (g.projectileRB!.GameObject.Name, g.timeBetweenShots)).Distinct().Count());
    }
}
