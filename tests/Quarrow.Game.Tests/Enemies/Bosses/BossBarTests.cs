/*
 * Drives the boss health bar through a small hand-built scene: an arena with a player, a canvas
 * with the bar and the points panel, and one enemy marked as a boss. Each test moves objects or
 * writes health directly, steps the rig a counted number of frames, then reads animator state
 * names, the label and the fill. Frame counts matter, because the image trails the computed fill
 * by one step. Distance from the player to the boss at the origin decides when the bar comes in,
 * so player positions are part of each expectation.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Tests.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Enemies.Bosses;

public class BossBarTests
{
    /// <summary>
    /// The first state listed is the one an animator rests in until something plays another, which
    /// is why the tests expect Hidden and Shown while the player is far away. The names must match
    /// the ones the bar plays.
    /// </summary>
    private const string BarStates = """{ "states": [ { "name": "Hidden" }, { "name": "BossHealthBarIn" }, { "name": "BossHealthBarOut" } ] }""";
    private const string PointStates = """{ "states": [ { "name": "Shown" }, { "name": "PointIn" }, { "name": "PointOut" } ] }""";

    private sealed class Arena : IDisposable
    {
        /// <summary>
        /// The barFirst flag only swaps the order in which bar and boss are created, so that a test
        /// can show the result doesn't depend on it.
        /// </summary>
        public Arena(Vector3 playerAt, bool barFirst = true, int health = 2000)
        {
            // The callback fills Bar, Boss and the other properties while the rig sets up its
            // simulation. They hold null until it has run, whatever their null! initialisers
            // suggest.
            Rig = new ArenaRig(playerAt: playerAt, more: sim =>
            {
                if (barFirst) BuildBar(sim);
                BuildBoss(sim, health);
                if (!barFirst) BuildBar(sim);
            });
        }

        public ArenaRig Rig { get; }
        public EnemyBossHealthBar Bar { get; private set; } = null!;
        public Image Filler { get; private set; } = null!;
        public TextField Label { get; private set; } = null!;
        public Animator BarAnim { get; private set; } = null!;
        public Animator PointsAnim { get; private set; } = null!;
        public Enemy Boss { get; private set; } = null!;

        /// <summary>
        /// Filler, label and points animator are handed to the bar by hand and must be set before
        /// the first step. The bar's own animator is not handed over; the component has to find it,
        /// so it sits on the same object and is added first.
        /// </summary>
        private void BuildBar(Simulation sim)
        {
            var canvas = sim.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var points = sim.CreateObject("Points", canvas.Transform);
            points.AddComponent<RectTransform>();
            PointsAnim = points.AddComponent<Animator>();
            PointsAnim.Controller = AnimatorControllerLoader.FromJson(PointStates, "Points");
            var bar = sim.CreateObject("BossBar", canvas.Transform);
            bar.AddComponent<RectTransform>();
            BarAnim = bar.AddComponent<Animator>();
            BarAnim.Controller = AnimatorControllerLoader.FromJson(BarStates, "BossBar");
            var fill = sim.CreateObject("Fill", bar.Transform);
            fill.AddComponent<RectTransform>();
            Filler = fill.AddComponent<Image>();
            Filler.Type = ImageType.Filled;
            var label = sim.CreateObject("Label", bar.Transform);
            label.AddComponent<RectTransform>();
            Label = label.AddComponent<TextField>();
            Bar = bar.AddComponent<EnemyBossHealthBar>();
            Bar.filler = Filler;
            Bar.bossHealthText = Label;
            Bar.pointsAnim = PointsAnim;
        }

        private void BuildBoss(Simulation sim, int health)
        {
            var b = sim.CreateObject("Captain");
            // Assembled while inactive, so that Enemy and Boss wake with tag, layer, collider and
            // health already in place. Otherwise the maximum taken at the start could miss the
            // health set here.
            b.SetActive(false);
            b.Tag = "Enemy";
            b.Layer = ArenaRig.Layer("Boss");
            b.Transform.Position = new Vector3(0f, 0f, 0f);
            // Freezing the body keeps the boss at the origin, so the player's x is also the
            // distance between the two.
            b.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeAll;
            b.AddComponent<CircleCollider>().Radius = 1f;
            Boss = b.AddComponent<Enemy>();
            Boss.healthPoints = health;
            b.AddComponent<Boss>();
            b.SetActive(true);
        }

        /// <summary>What a killing hit does to the boss as far as the bar can tell: dead, its collider off.</summary>
        public void KillBoss()
        {
            Boss.isDead = true;
            Boss.GetComponent<CircleCollider>()!.Enabled = false;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_bar_shows_the_health_as_fill_and_label_with_the_fill_one_frame_behind()
    {
        using var a = new Arena(new Vector3(6f, 0f, 0f));
        // Six units is near enough for the bar to come in on the very first step.
        a.Rig.Step(1);
        Assert.Equal("BossHealthBarIn", a.BarAnim.CurrentStateName);
        Assert.Equal("PointIn", a.PointsAnim.CurrentStateName);
        // The first frame shows the fill the bar started with.
        Assert.Equal(0f, a.Filler.FillAmount);
        Assert.Equal("2000/2000", a.Label.Text);
        a.Rig.Step(1);
        Assert.Equal(1f, a.Filler.FillAmount);

        a.Boss.healthPoints = 1500;
        a.Rig.Step(1);
        // 1500 of 2000 gives 0.75 in the component's field within the same step, while the image
        // still shows the previous 1 and takes the new value on the next step.
        Assert.Equal(0.75f, a.Bar.fillAmount);
        Assert.Equal(1f, a.Filler.FillAmount);
        Assert.Equal("1500/2000", a.Label.Text);
        a.Rig.Step(1);
        Assert.Equal(0.75f, a.Filler.FillAmount);
    }

    [Fact]
    public void The_bar_comes_in_when_the_player_nears_the_boss_and_leaves_only_once_the_boss_is_dead_and_the_player_away()
    {
        // At 25 units the player is out of range and at 8 within it, so the distance that brings
        // the bar in lies somewhere between.
        using var a = new Arena(new Vector3(25f, 0f, 0f));
        a.Rig.Step(5);
        Assert.Equal("Hidden", a.BarAnim.CurrentStateName);
        Assert.Equal("Shown", a.PointsAnim.CurrentStateName);

        a.Rig.Player.Transform.Position = new Vector3(8f, 0f, 0f);
        a.Rig.Step(2);
        Assert.Equal("BossHealthBarIn", a.BarAnim.CurrentStateName);

        // Walking away from a living boss leaves the bar where it is.
        a.Rig.Player.Transform.Position = new Vector3(25f, 0f, 0f);
        a.Rig.Step(5);
        Assert.Equal("BossHealthBarIn", a.BarAnim.CurrentStateName);

        // Dead, with another boss collider still near the player: the bar stays.
        var guard = a.Rig.Sim.CreateObject("Escort");
        // The escort carries neither Enemy nor Boss, only a collider on the Boss layer two units
        // from the player. The layer alone is what holds the bar.
        guard.Layer = ArenaRig.Layer("Boss");
        guard.Transform.Position = new Vector3(27f, 0f, 0f);
        guard.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeAll;
        guard.AddComponent<CircleCollider>();
        a.KillBoss();
        a.Rig.Step(5);
        Assert.Equal("BossHealthBarIn", a.BarAnim.CurrentStateName);

        // With the escort gone, both conditions hold at last: the boss is dead and no boss
        // collider is near the player.
        guard.SetActive(false);
        a.Rig.Step(2);
        Assert.Equal("BossHealthBarOut", a.BarAnim.CurrentStateName);
        Assert.Equal("PointOut", a.PointsAnim.CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_bar_is_the_boss_health_at_the_start_whichever_starts_first(bool barFirst)
    {
        // Health of 1250 differs from the arena's default of 2000, so a maximum that came from
        // anywhere but this boss would show up.
        using var a = new Arena(new Vector3(6f, 0f, 0f), barFirst, health: 1250);
        a.Rig.Step(1);
        Assert.Equal(1250f, a.Bar.MaxValue);
        Assert.Equal(1250, a.Boss.GetComponent<Boss>()!.bossMaxHealth);
        a.Boss.healthPoints = 500;
        a.Rig.Step(1);
        // 500 / 1250 = 0.4. A maximum read again from current health would give 1 here, so this
        // also proves that the starting value is kept.
        Assert.Equal(0.4f, a.Bar.fillAmount, 5);
        Assert.Equal("500/1250", a.Label.Text);
    }

    /// <summary>
    /// The second row lies halfway between 0 and 10 and so lands halfway between 100 and 200, at
    /// 150. The third has a negative lower bound: 0 is the middle of -1 to 1, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(1500f, 0f, 2000f, 0f, 1f, 0.75f)]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(0f, -1f, 1f, 0f, 1f, 0.5f)]
    public void Map_takes_a_value_from_one_range_to_another_along_a_line(float v, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        Assert.Equal(expected, EnemyBossHealthBar.Map(v, inMin, inMax, outMin, outMax), 5);
    }

    [Fact]
    public void Without_a_boss_in_the_level_the_bar_stays_as_it_is()
    {
        // This bar has no filler, label or points animator either, so its frames must pass without
        // touching any of them when no boss is found.
        using var rig = new ArenaRig(more: sim =>
        {
            var bar = sim.CreateObject("BossBar");
            bar.AddComponent<Animator>().Controller = AnimatorControllerLoader.FromJson(BarStates, "BossBar");
            bar.AddComponent<EnemyBossHealthBar>();
        });
        rig.Step(5);
        var b = rig.Run.Find<EnemyBossHealthBar>();
        Assert.Null(b.boss);
        Assert.Equal("Hidden", b.bossHealthAnim!.CurrentStateName);
    }
}
