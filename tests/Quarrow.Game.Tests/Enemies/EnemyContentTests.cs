/*
 * Checks the shipped enemies twice over: as data, by running EnemyDataLint on the loaded templates
 * and scenes, and in play, by letting them act in a headless game. Arena builds that game from
 * real templates, with the player at the origin and one enemy at a chosen distance to the right.
 * The play tests then freeze bodies, move them or add walls, and step the run until something
 * happens or a limit is reached. An enemy's myRB is used only after a step, which gives its set-up
 * time to find the body.
 */
using Quarrow.Tools.ContentCheck;
using System.Numerics;
using Quarrow.Game.Shields;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;
using Quarrow.Game.Enemies;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;
using Quarrow.Game.State;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>The enemy templates and every scene's enemies: their data is whole, and each kind fights as it should.</summary>
public class EnemyContentTests
{
    /// <summary>
    /// Shared by the tests, and read by the static EnemyTemplates before any instance of the class
    /// is needed.
    /// </summary>
    private static readonly ContentStore Content = ContentStore.FindDefault();

    /// <summary>
    /// Feeds the theories from the content folder, so a new enemy template is tested without being
    /// listed here. Templates without an Enemy on the root are passed over.
    /// </summary>
    public static IEnumerable<object[]> EnemyTemplates()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, Content);
        // ToList loads the templates while the runner is still alive. A lazy query would run after
        // it had been disposed.
        return Content.List("templates/enemies", ".json").Where(p => loader.Template(p).GetComponent<Enemy>() != null)
            .Select(p => new object[] { p }).ToList();
    }

    [Fact]
    public void Every_enemy_in_the_templates_and_scenes_has_whole_data()
    {
        var findings = new List<string>();
        foreach (var (path, objects) in LoadedContent.Templates)
        {
            findings.AddRange(EnemyDataLint.Check(path, objects, isScene: false));
        }
        foreach (var (path, objects) in LoadedContent.Scenes)
        {
            // Only root objects are handed over from a scene, whose list holds children as well.
            findings.AddRange(EnemyDataLint.Check(path, objects.Where(o => o.Transform.Parent == null), isScene: true));
        }
        // The joined findings become the failure text, so one run shows the faults of the whole
        // content.
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void The_check_names_the_file_and_the_object_of_each_fault()
    {
        var captain = new GameObject("Captain");
        var e = captain.AddComponent<Enemy>();
        e.enemyType = EnemyType.bossCaptain;
        // Three entries where four are needed, and below a spawner entry without an EnemySpawner.
        // The captain also has no child at all, hence no gun holder.
        e.bossGuns = new List<GameObject> { new("A"), new("B"), new("C") };
        e.enemySpawners = new List<GameObject> { new("NotASpawner") };
        var patroller = new GameObject("Patroller");
        var p = patroller.AddComponent<Enemy>();
        p.enemyType = EnemyType.followPathEnemy;
        p.whatIsPlayer = 512;
        // One and two form the narrowest valid range, since the upper bound is exclusive. The last
        // assertion makes sure that this is not reported.
        p.minHitPoints = 1;
        p.maxHitPoints = 2;
        // Passed as a scene, because the missing way point is a fault of the patroller's
        // surroundings and not of the patroller.
        var found = EnemyDataLint.Check("scenes/Broken", new[] { captain, patroller }, isScene: true).ToList();
        Assert.Contains("scenes/Broken: 'Captain': Enemy.bossGuns has 3 entries; the captain's four phases need four", found);
        Assert.Contains("scenes/Broken: 'Captain': Enemy.enemySpawners[0] carries no EnemySpawner", found);
        Assert.Contains("scenes/Broken: 'Captain': no gun holder (EnemyAttackController) among its children, so it has no target", found);
        Assert.Contains("scenes/Broken: 'Patroller': a patroller in a scene with no object tagged \"WayPoint\"", found);
        Assert.Contains("scenes/Broken: 'Patroller': Enemy.hitPoint (damage number template) is not set", found);
        Assert.DoesNotContain(found, f => f.Contains("'Patroller': Enemy.maxHitPoints", StringComparison.Ordinal));
    }

    /// <summary>A level as the game builds one: state, sound, level manager, the player from its template, the enemy next to it.</summary>
    private sealed class Arena : IDisposable
    {
        public Arena(string enemyPath, float distance, bool disarm)
        {
            var loader = GameContent.Install(Run.Simulation, Content);
            var playerTemplate = loader.Template("templates/player");
            var enemyTemplate = loader.Template(enemyPath);
            // The callback has run by the time Load returns, so a test can use Player, Enemy and
            // State straight after construction.
            Run.Load("Arena", sim =>
            {
                var g = sim.CreateObject("GlobalControl");
                // Kept inactive while its fields are filled, so the values are in place when it
                // becomes active. The sound manager below is treated the same way.
                g.SetActive(false);
                State = g.AddComponent<GlobalControl>();
                // Enough health to keep the player alive through long fights, so a test can
                // measure the loss.
                State.healthPoints = 100000;
                State.maxHealthPoints = 100000;
                State.moveSpeed = 6f;
                g.SetActive(true);
                var sound = sim.CreateObject("SoundManager");
                sound.SetActive(false);
                var m = sound.AddComponent<SoundManager>();
                m.efxSource = sim.CreateObject("efx", sound.Transform).AddComponent<Engine.Audio.AudioSource>();
                m.enemyEfxSource = sim.CreateObject("e1", sound.Transform).AddComponent<Engine.Audio.AudioSource>();
                m.enemyEfxSource2 = sim.CreateObject("e2", sound.Transform).AddComponent<Engine.Audio.AudioSource>();
                sound.SetActive(true);
                sim.CreateObject("LevelManager").AddComponent<LevelManager>();
                // Patrollers need an object with this tag. It stands where the enemy starts, so it
                // does not lead the enemy away.
                var way = sim.CreateObject("WayPoint");
                way.Tag = "WayPoint";
                way.Transform.Position = new Vector3(distance, 0f, -0.05f);
                Player = sim.Spawn(playerTemplate, Vector3.Zero, 0f).GetComponent<PlayerController>()!;
                Enemy = sim.Spawn(enemyTemplate, new Vector3(distance, 0f, 0f), 0f).GetComponent<Enemy>()!;
                if (disarm)
                {
                    // Switches off the guns but leaves their holder running, since an enemy gets
                    // its target through the holder. An enemy without a holder makes this throw.
                    foreach (var gun in Enemy.GetComponentInChildren<EnemyAttackController>()!.Transform.Children) gun.GameObject.SetActive(false);
                }
            });
        }

        /// <summary>
        /// The initializer runs before the constructor's body, which already uses it. The fixed
        /// seed makes random choices repeat from run to run.
        /// </summary>
        public HeadlessRunner Run { get; } = new(seed: 7);
        public GlobalControl State { get; private set; } = null!;
        public PlayerController Player { get; private set; } = null!;
        public Enemy Enemy { get; private set; } = null!;

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [MemberData(nameof(EnemyTemplates))]
    public void Each_enemys_attack_animation_lands_touches_while_the_player_stands_in_it(string path)
    {
        // Unarmed and held on the player: only the touch, started by the attack clip's event, can hurt.
        using var arena = new Arena(path, 1.2f, disarm: true);
        arena.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        arena.Run.Step();
        arena.Enemy.myRB!.Constraints = BodyConstraints.FreezeAll;
        // Placed right on the enemy after both bodies are frozen, so contact cannot break before
        // the attack lands.
        arena.Player.Transform.Position = arena.Enemy.Transform.Position;
        var start = arena.State.healthPoints;
        // Stops at the first loss of health, within 90 steps, so the amount checked below comes
        // from a single touch.
        var hurt = arena.Run.StepUntil(() => arena.State.healthPoints < start, 30 * 3);
        Assert.True(hurt, $"{path}: no touch landed; attacking {arena.Enemy.anim?.GetBool("isAttacking")}, state {arena.Enemy.anim?.CurrentStateName}");
        Assert.True(arena.Enemy.anim!.IsInState("Attack"));
        // The upper bound is exclusive: with 1 and 2 the touch can take only 1.
        Assert.InRange(start - arena.State.healthPoints, arena.Enemy.minHitPoints, arena.Enemy.maxHitPoints - 1);
    }

    /// <summary>
    /// Picks the success test for a kind of enemy, and whether its guns stay on.
    /// </summary>
    public enum Plays
    {
        /// <summary>Keeps its distance and hurts by its gun.</summary>
        KeepsAwayAndShoots,
        /// <summary>Comes up to the player.</summary>
        ClosesIn,
        /// <summary>Wanders in large leaps.</summary>
        Leaps,
    }

    /// <summary>
    /// Written out by hand, unlike EnemyTemplates: a new enemy is tested for its movement only once
    /// it has a row here.
    /// </summary>
    public static TheoryData<string, Plays> Kinds => new()
    {
        { "templates/enemies/crewGuard", Plays.KeepsAwayAndShoots },
        { "templates/enemies/crewGuardShielded", Plays.KeepsAwayAndShoots },
        { "templates/enemies/securityDrone", Plays.KeepsAwayAndShoots },
        { "templates/enemies/crewMechanic", Plays.ClosesIn },
        { "templates/enemies/loaderBot", Plays.ClosesIn },
        { "templates/enemies/crewMedic", Plays.ClosesIn },
        { "templates/enemies/crawler", Plays.ClosesIn },
        { "templates/enemies/crewScientist", Plays.Leaps },
        { "templates/enemies/sparkBot", Plays.Leaps },
        { "templates/enemies/crewPatrol", Plays.ClosesIn },
        { "templates/enemies/patrolBot", Plays.ClosesIn },
        { "templates/enemies/crewStalker", Plays.ClosesIn },
        { "templates/enemies/hunterBot", Plays.KeepsAwayAndShoots },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_as_it_is_meant_to_from_seven_units_away(string path, Plays plays)
    {
        // Only the shooters keep their guns. For the others the guns are off, so that movement
        // alone is judged.
        using var arena = new Arena(path, 7f, disarm: plays != Plays.KeepsAwayAndShoots);
        arena.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        var start = arena.State.healthPoints;
        var nearest = float.PositiveInfinity;
        var late = float.PositiveInfinity;
        var travelled = 0f;
        var last = arena.Enemy.Transform.Position;
        for (var frame = 0; frame < 30 * 8; frame++)
        {
            arena.Run.Step();
            var p = arena.Enemy.Transform.Position;
            travelled += Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(last.X, last.Y));
            last = p;
            // The player is frozen at the origin, so the length of the enemy's position is its
            // distance from the player.
            var d = new Vector2(p.X, p.Y).Length();
            nearest = MathF.Min(nearest, d);
            // Ignores the first half of the run, in which a shooter may still be finding its
            // distance.
            if (frame > 30 * 4) late = MathF.Min(late, d);
        }
        // Gathers the measurements for the failure text, as a bare true or false would not show
        // how far an enemy was off.
        var seen = $"{path}: nearest {nearest}, nearest late {late}, travelled {travelled}, health lost {start - arena.State.healthPoints}";
        switch (plays)
        {
            case Plays.KeepsAwayAndShoots:
                // Both halves are needed: an enemy that stood still far away would keep its
                // distance but never hurt the player.
                Assert.True(late > 2f && arena.State.healthPoints < start, seen);
                break;
            case Plays.ClosesIn:
                // Close enough for its body to meet the player's.
                Assert.True(nearest < arena.Enemy.GetComponent<CircleCollider>()!.Radius + 1.3f, seen);
                break;
            case Plays.Leaps:
                // Leaping is judged by the length of the path and not by where it ends, since a
                // wanderer may come back to its start.
                Assert.True(travelled > 6f, seen);
                break;
        }
    }

    [Fact]
    public void The_stalker_finds_its_way_round_a_wall_to_the_player()
    {
        using var arena = new Arena("templates/enemies/crewStalker", 6f, disarm: true);
        arena.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        // A wall on the "Walls" layer from y = -4 to 4 between them; walking straight would stop at it.
        var wall = arena.Run.Simulation.CreateObject("Wall");
        // The wall spans x from 2.5 to 3.5, halfway between the player and the stalker's start at
        // x = 6.
        wall.Layer = Layers.NameToLayer("Walls");
        wall.Tag = "Walls";
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(1f, 8f);
        // Allows 360 steps, as the way round the wall's end is much longer than the straight line.
        var reached = arena.Run.StepUntil(() => Vector3.Distance(arena.Enemy.Transform.Position, arena.Player.Transform.Position) < 1.2f, 30 * 12);
        Assert.True(reached, $"stalker at {arena.Enemy.Transform.Position}");
        // Shows that the stalker was led by its navigation agent.
        Assert.True(arena.Enemy.agent!.HasDestination);
    }

    [Fact]
    public void The_shield_guards_ring_takes_the_players_shots_until_it_breaks()
    {
        using var arena = new Arena("templates/enemies/crewGuardShielded", 5f, disarm: true);
        arena.Run.Step(2);
        var guard = arena.Enemy;
        // Holds the guard in the line of fire, as a shot's push or its own steps would otherwise
        // move it.
        guard.myRB!.Constraints = BodyConstraints.FreezeAll;
        var ring = guard.shield!.GetComponent<Shield>()!;
        Assert.True(guard.shield.ActiveSelf);
        var shot = EnemyRig.Shot(Quarrow.Game.Projectiles.BulletType.bullet, damage: 15);
        shot.Layer = Layers.NameToLayer("PlayerBullets");
        var health = guard.healthPoints;
        var fired = 0;
        // Invincibility is tested first, so fired is not raised again once the ring is broken and
        // equals the shots used. If 20 shots do not suffice it ends at 21.
        while (guard.invincible && fired++ < 20)
        {
            arena.Run.Simulation.Spawn(shot, new Vector3(1f, 0.6f, 0f), 0f);
            arena.Run.Step(15);
            // While the ring holds, the guard's own health must not change.
            if (guard.invincible) Assert.Equal(health, guard.healthPoints);
        }
        // Shots of 15 until the one that would take the ring to nothing breaks it.
        Assert.Equal((ring.startHealthPoints + 14) / 15, fired);
        // The guard loses its invincibility before the ring is required to be switched off, so
        // this leaves time for the break to finish.
        arena.Run.Step(30);
        Assert.False(guard.shield.ActiveSelf);
        var before = guard.healthPoints;
        arena.Run.Simulation.Spawn(shot, new Vector3(1f, 0.6f, 0f), 0f);
        arena.Run.Step(15);
        Assert.Equal(before - 15, guard.healthPoints);
        // The broken ring has its full health back, though it is switched off.
        Assert.Equal(ring.startHealthPoints, ring.healthPoints);
    }

    /// <summary>
    /// The numbers are the least and the most health the blast may take from the enemy it hits.
    /// </summary>
    [Theory]
    [InlineData("templates/bullets/rocket", 45, 60)]
    [InlineData("templates/bullets/seeker", 20, 30)]
    public void A_rocket_hurts_the_enemy_it_hits_by_its_blast_and_a_wall_shelters_the_one_behind(string shot, int min, int max)
    {
        using var arena = new Arena("templates/enemies/crewMechanic", 5f, disarm: true);
        var loader = arena.Run.Simulation.Service<Engine.Documents.DocumentLoader>()!;
        var rocket = loader.Template(shot);
        arena.Run.Step();
        var target = arena.Enemy;
        // Health well above the blast's reach, so neither enemy dies and the loss can be read off
        // exactly.
        target.healthPoints = 500;
        target.myRB!.Constraints = BodyConstraints.FreezeAll;
        // Stands 2.2 above the target, with the wall between them covering y from 1.4 to 1.8 and x
        // from 3.5 to 6.5.
        var sheltered = arena.Run.Simulation.Spawn(loader.Template("templates/enemies/crewMechanic"), new Vector3(5f, 2.2f, 0f), 0f).GetComponent<Enemy>()!;
        sheltered.healthPoints = 500;
        var wall = arena.Run.Simulation.CreateObject("Wall");
        wall.Layer = Layers.NameToLayer("Walls");
        wall.Tag = "Walls";
        wall.Transform.Position = new Vector3(5f, 1.6f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(3f, 0.4f);
        // The second enemy was spawned after the first step, so it needs one of its own before
        // myRB can be used.
        arena.Run.Step();
        sheltered.myRB!.Constraints = BodyConstraints.FreezeAll;
        arena.Run.Simulation.Spawn(rocket, new Vector3(2.5f, 0.45f, 0f), 0f);
        var hit = arena.Run.StepUntil(() => target.healthPoints < 500, 60);
        Assert.True(hit, shot);
        Assert.InRange(500 - target.healthPoints, min, max);
        // Gives the blast time to reach the second enemy before its health is found untouched.
        arena.Run.Step(5);
        Assert.Equal(500, sheltered.healthPoints);
    }

    [Theory]
    [MemberData(nameof(EnemyTemplates))]
    public void Each_enemy_dies_from_enough_damage_and_leaves_its_fallen_body(string path)
    {
        using var arena = new Arena(path, 6f, disarm: false);
        arena.Run.Step(2);
        var e = arena.Enemy;
        var kills = arena.State.killedEnemies;
        // A guard behind its ring starts invincible and would shrug off the hit.
        if (e.invincible) e.invincible = false;
        // Damage equal to the remaining health must be enough to kill.
        e.EnemyHit(e.healthPoints);
        arena.Run.Step(2);
        Assert.True(e.isDead);
        Assert.Equal(kills + 1, arena.State.killedEnemies);
        Assert.True(e.anim!.IsInState("Dead"), path);
        // The sprite must have changed to the fallen body as well: a Dead state that left the
        // standing picture in place would pass the check above but fail here.
        Assert.EndsWith("_dead", e.spriteRenderer!.Sprite!.Name, StringComparison.Ordinal);
    }
}
