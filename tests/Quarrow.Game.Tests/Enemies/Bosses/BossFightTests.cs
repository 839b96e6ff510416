/*
 * Plays the boss, health bar and level interface templates from the game's content, so a failure
 * can come from the data as well as from the code. A Fight spawns the bar and then a boss into an
 * arena. Tests lower health through EnemyHit, step a few frames for the components to react, and
 * read the label, animator states, active guns, shots in flight and living enemies. Health totals
 * and phase limits written here mirror the templates and must change with them. The tint tests at
 * the end write health directly instead and read the sprite's colour.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Interface;
using Quarrow.Game.Enemies;
using Quarrow.Game.Localization;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Enemies.Weapons;
using ShieldComponent = Quarrow.Game.Shields.Shield;
using Quarrow.Game.Enemies.Bosses;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies.Bosses;

/// <summary>The content's bosses and boss bar in a room with the player, fought as a level fights them.</summary>
public class BossFightTests
{
    private sealed class Fight : IDisposable
    {
        public Fight(string boss, Vector3 playerAt, Vector3 bossAt)
        {
            Rig = new ArenaRig(playerAt: playerAt);
            // Health is set far above what the boss's shots can take, so the player outlasts even
            // the long captain fight.
            Rig.State.healthPoints = 1000000;
            var loader = Rig.Sim.RequireService<DocumentLoader>();
            var canvas = Rig.Sim.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            BarObject = Rig.Sim.Spawn(loader.Template("templates/bosses/healthBar"), Vector3.Zero, 0f, canvas.Transform);
            // The boss is spawned after the bar with no step in between, so both are present when
            // the first frame runs.
            Boss = Rig.Sim.Spawn(loader.Template("templates/bosses/" + boss), bossAt, 0f).GetComponent<Enemy>()!;
        }

        public ArenaRig Rig { get; }
        public GameObject BarObject { get; }
        public Enemy Boss { get; }
        public EnemyBossHealthBar Bar => BarObject.GetComponent<EnemyBossHealthBar>()!;
        /// <summary>
        /// Found by child path on each read. Renaming Frame, Fill or Health in the template makes
        /// these lookups fail with a null reference rather than a failed assertion.
        /// </summary>
        public Image Fill => BarObject.Transform.Find("Frame/Fill")!.GameObject.GetComponent<Image>()!;
        public TextField Health => BarObject.Transform.Find("Frame/Health")!.GameObject.GetComponent<TextField>()!;

        /// <summary>
        /// Inactive guns are included because a boss may keep the guns of its other phases switched
        /// off.
        /// </summary>
        public List<EnemyGun> Guns => Boss.GameObject.GetComponentsInChildren<EnemyGun>(includeInactive: true);

        /// <summary>
        /// The query is lazy and looks at the live objects each time it is enumerated, so a stored
        /// result changes as the game steps. Shots already being destroyed are left out.
        /// </summary>
        public IEnumerable<Bullet> EnemyShots() =>
            Rig.Sim.AllObjects().Where(o => o.CompareTag(Bullet.EnemySideTag) && !o.IsDestroying).Select(o => o.GetComponent<Bullet>()!);

        /// <summary>
        /// The pattern rejects objects without an Enemy as well as dead ones, and the boss itself
        /// is excluded, so the count is of living helpers alone.
        /// </summary>
        public int Enemies() => Rig.Sim.AllObjects().Count(o => o.GetComponent<Enemy>() is { isDead: false } && o != Boss.GameObject);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Each row holds the template name, the full health in that template and the language key of
    /// the boss's name.
    /// </summary>
    public static TheoryData<string, int, string> Bosses => new()
    {
        { "security", 900, "boss_security" },
        { "chemist", 800, "boss_chemist" },
        { "engineer", 1200, "boss_engineer" },
        { "captain", 2300, "boss_captain" },
    };

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Each_boss_brings_in_the_bar_with_its_name_at_full_health_and_fires_its_own_gun_at_the_player(string boss, int health, string nameKey)
    {
        using var f = new Fight(boss, new Vector3(-6f, 0f, 0f), Vector3.Zero);
        f.Rig.Step(2);
        Assert.Equal(health + "/" + health, f.Health.Text);
        var name = f.BarObject.Transform.Find("Name")!.GameObject.GetComponent<TextField>()!.Text;
        Assert.True(Locale.Has(nameKey), $"the language has no text for {nameKey}");
        // The label is compared with the text after LanguageFile.Display, since that is the form
        // the bar shows, not the raw language string.
        Assert.Equal(LanguageFile.Display(Locale.CurrentLanguageStrings[nameKey]), name);
        Assert.NotEmpty(name);
        Assert.Equal("BossHealthBarIn", f.BarObject.GetComponent<Animator>()!.CurrentStateName);
        var gun = f.Guns.First(g => g.GameObject.ActiveInHierarchy);
        // The expected bullet type comes from the gun's own shot template, so a change of weapon
        // in the content needs no change here.
        var shot = gun.projectileRB!.GetComponent<Bullet>()!.bulletType;
        Assert.True(f.Rig.Run.StepUntil(() => f.EnemyShots().Any(), 60), "the boss never fired");
        // Assert.All passes on an empty sequence, so it proves something only because the wait
        // above has already found a shot.
        Assert.All(f.EnemyShots(), s => Assert.Equal(shot, s.bulletType));
        Assert.Contains(f.Rig.Audio.Started, e => e.Clip == gun.enemyGunSound);
    }

    [Fact]
    public void The_captain_changes_guns_with_each_phase_then_raises_his_shield_and_calls_the_crew()
    {
        using var f = new Fight("captain", new Vector3(-7f, 0f, 0f), Vector3.Zero);
        f.Rig.Step(2);
        var guns = f.Boss.bossGuns;
        // Turns the guns' own active flags into ones and zeros, so one comparison checks both that
        // the right gun is on and that the others are off.
        int[] Active() => guns.Select(g => g.ActiveSelf ? 1 : 0).ToArray();
        Assert.Equal(new[] { 1, 0, 0, 0 }, Active());

        // Each target health falls inside a phase: 1800 still uses the first gun, 1400 the second
        // and 700 the third.
        var phases = new (int Health, int[] Guns)[]
        {
            (1800, new[] { 1, 0, 0, 0 }),
            (1400, new[] { 0, 1, 0, 0 }),
            (700, new[] { 0, 0, 1, 0 }),
        };
        foreach (var (target, expected) in phases)
        {
            // EnemyHit takes damage, not a new total, so the difference lands exactly on the
            // target: 500 from 2300 to 1800, then 400, then 700.
            f.Boss.EnemyHit(f.Boss.healthPoints - target);
            f.Rig.Step(2);
            Assert.Equal(expected, Active());
            // The active gun fires its own shot.
            var shot = guns[Array.IndexOf(expected, 1)].GetComponentInChildren<EnemyGun>()!.projectileRB!.GameObject.Name;
            // Shots are matched by name because bullets from the previous phase's gun may still be
            // in flight.
            Assert.True(f.Rig.Run.StepUntil(() => f.EnemyShots().Any(s => s.GameObject.Name == shot), 90), "no " + shot + " at " + target);
            Assert.False(f.Boss.invincible);
        }
        // Confirms that nobody was called in the first three phases, so the four enemies counted
        // later belong to the last one.
        Assert.Equal(0, f.Enemies());

        f.Boss.EnemyHit(f.Boss.healthPoints - 150);
        f.Rig.Step(2);
        Assert.Equal(new[] { 0, 0, 0, 1 }, Active());
        Assert.True(f.Boss.invincible);
        var shield = f.Boss.bossShield!.GetComponent<ShieldComponent>()!;
        Assert.True(shield.GameObject.ActiveInHierarchy);
        Assert.Equal(4, f.Enemies());

        // Shots on the shield spend it; the captain loses nothing until it breaks.
        var bolt = ArenaRig.PlayerShot(BulletType.bullet, damage: 40, name: "PlayerBolt", speed: 14f);
        var shots = 0;
        // The cap of 30 turns a shield that never breaks into a failed assertion instead of an
        // endless loop.
        while (f.Boss.invincible && shots < 30)
        {
            f.Rig.Fire(bolt, f.Boss.Transform.Position + new Vector3(4f, 3f, 0f), f.Boss.Transform.Position + new Vector3(0f, 1.1f, 0f));
            f.Rig.Step(10);
            shots++;
        }
        Assert.False(f.Boss.invincible);
        // Eight bolts of 40 carry 320 damage and nine carry 360. Changing the bolt's damage or the
        // shield's health in the template moves this range.
        Assert.InRange(shots, 8, 9);
        Assert.Equal(150, f.Boss.healthPoints);
        // Invincibility ends before the shield object is required to be off, so it gets 20 more
        // steps to disappear.
        f.Rig.Step(20);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.Equal("150/2300", f.Health.Text);
    }

    /// <summary>
    /// The health column is the highest value at which the boss calls for help; one point more must
    /// bring nobody.
    /// </summary>
    [Theory]
    [InlineData("security", 599, 4)]
    [InlineData("chemist", 299, 4)]
    [InlineData("engineer", 409, 4)]
    public void A_boss_badly_hurt_calls_its_reinforcements_once(string boss, int health, int batch)
    {
        using var f = new Fight(boss, new Vector3(-6f, 0f, 0f), Vector3.Zero);
        f.Rig.Step(2);
        // Stops one point above the limit. For the security boss, 900 - 599 - 1 = 300 damage
        // leaves 600, and the single point below brings it to 599.
        f.Boss.EnemyHit(f.Boss.healthPoints - health - 1);
        f.Rig.Step(2);
        Assert.Equal(0, f.Enemies());
        f.Boss.EnemyHit(1);
        f.Rig.Step(2);
        Assert.Equal(batch, f.Enemies());
        // Health is now well under the limit, 594 for the security boss, so a check that merely
        // compared health would call a second batch.
        f.Boss.EnemyHit(5);
        f.Rig.Step(2);
        Assert.Equal(batch, f.Enemies());
    }

    [Fact]
    public void The_bar_follows_the_boss_down_and_leaves_once_it_is_dead_and_the_player_away()
    {
        using var f = new Fight("chemist", new Vector3(-5f, 0f, 0f), Vector3.Zero);
        f.Rig.Step(2);
        // 420 damage leaves 380 of 800, a fill of 0.475. The two steps that follow let the image
        // catch up, as it trails the computed fill by a frame.
        f.Boss.EnemyHit(800 - 380);
        f.Rig.Step(2);
        Assert.Equal("380/800", f.Health.Text);
        Assert.Equal(380f / 800f, f.Fill.FillAmount, 3);
        // Far more damage than the 380 left, so the killing blow also covers a hit larger than the
        // remaining health.
        f.Boss.EnemyHit(1000);
        f.Rig.Step(2);
        Assert.True(f.Boss.isDead);
        f.Rig.Player.Transform.Position = new Vector3(-40f, 0f, 0f);
        f.Rig.Step(5);
        Assert.Equal("BossHealthBarOut", f.BarObject.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void In_the_level_interface_the_bar_moves_the_points_out_of_its_way_during_a_boss_fight()
    {
        // The player starts 30 units away, so the bar in the interface template must still be
        // hidden after the first steps.
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        var loader = rig.Sim.RequireService<DocumentLoader>();
        var hud = rig.Sim.Spawn(loader.Template("templates/level/hud"), Vector3.Zero, 0f);
        var boss = rig.Sim.Spawn(loader.Template("templates/bosses/security"), Vector3.Zero, 0f).GetComponent<Enemy>()!;
        // Bar and points panel both come from one template, so this also checks that the template
        // links the bar to the panel's animator.
        var points = hud.Transform.Find("Canvas/TopBar/PointsPanel")!.GameObject.GetComponent<Animator>()!;
        var bar = hud.Transform.Find("Canvas/BossHealthBar")!.GameObject.GetComponent<Animator>()!;
        rig.Step(3);
        Assert.Equal("Hidden", bar.CurrentStateName);
        rig.Player.Transform.Position = new Vector3(-6f, 0f, 0f);
        rig.Step(3);
        Assert.Equal("BossHealthBarIn", bar.CurrentStateName);
        Assert.Equal("PointIn", points.CurrentStateName);
        boss.EnemyHit(100000);
        rig.Player.Transform.Position = new Vector3(-40f, 0f, 0f);
        rig.Step(3);
        Assert.Equal("BossHealthBarOut", bar.CurrentStateName);
        Assert.Equal("PointOut", points.CurrentStateName);
    }
}

public class BossPhaseTintTests
{
    /// <summary>
    /// The pairs 1500/1499 and 800/799 pin the limits: the upper value keeps the earlier colour and
    /// one point less changes it. 2600 is above the captain's full health of 2300 and still counts
    /// as the first phase.
    /// </summary>
    [Theory]
    [InlineData(2600, "#FFFFFF")]
    [InlineData(1500, "#FFFFFF")]
    [InlineData(1499, "#FFE4DC")]
    [InlineData(800, "#FFE4DC")]
    [InlineData(799, "#FFC4B8")]
    [InlineData(199, "#FFE9A8")]
    [InlineData(150, "#FFE9A8")]
    public void The_captain_body_takes_the_colour_of_his_phase(int health, string colour)
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-40f, 0f, 0f));
        var loader = rig.Sim.RequireService<DocumentLoader>();
        var captain = rig.Sim.Spawn(loader.Template("templates/bosses/captain"), Vector3.Zero, 0f).GetComponent<Enemy>()!;
        // One step with the template's health lets the captain start up before the value is
        // overwritten.
        rig.Step(1);
        captain.healthPoints = health;
        rig.Step(1);
        var c = captain.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color;
        // Channels run from 0 to 1. Rounding matters because 228 / 255 * 255 may come out just
        // under 228, and truncating would print E3 instead of E4.
        var hex = "#" + string.Concat(new[] { c.R, c.G, c.B }.Select(v => ((int)MathF.Round(v * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(colour, hex);
    }
}
