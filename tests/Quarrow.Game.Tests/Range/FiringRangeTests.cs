/*
 * Plays the firing range through its keyboard input and checks guns, damage and texts, then checks
 * single shots and blasts against a target. Range loads the scene and hands back the game, which
 * the caller disposes; Equipped reads which gun is in hand. Most damage checks rely on the first
 * target found being the nearest. The reaction test does without the scene and builds one target
 * and one overlapping shot, so that only the kind of shot varies.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Physics;
using Quarrow.Game.Range;
using Quarrow.Game.Localization;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Range;

/// <summary>The firing range scene played headless: keys pick guns, the aiming finds the targets, shots land on them.</summary>
public class FiringRangeTests
{
    /// <summary>
    /// Found once and shared by the runs of this class, which read their scene or world settings
    /// from it.
    /// </summary>
    private static readonly ContentStore Content = ContentStore.FindDefault();

    /// <summary>
    /// The frame stepped at the end lets the scene run once before a test sends its first key.
    /// </summary>
    private static LocalizedRun Range(SystemLanguage language = SystemLanguage.English)
    {
        var game = new LocalizedRun(seed: 2, content: Content, device: language);
        var run = game.Run;
        run.Load("FiringRange");
        run.Input.SetControllers("Keyboard");
        run.Step();
        return game;
    }

    /// <summary>
    /// Fails when no gun or more than one is active, so each call also checks that exactly one gun
    /// is in hand.
    /// </summary>
    private static Gun Equipped(HeadlessRunner run) =>
        Assert.Single(run.Find<InventoryManager>().guns, g => g.ActiveSelf).GetComponent<Gun>()!;

    [Fact]
    public void Holding_fire_with_the_basic_gun_hurts_the_nearest_target_and_shows_the_damage()
    {
        using var game = Range();
        var run = game.Run;
        var targets = run.Simulation.FindObjectsOfType<RangeTarget>();
        Assert.Equal(10, targets.Count);
        Assert.All(targets, t => Assert.Equal("Enemy", t.Tag));
        run.Input.Press(Gun.FireButton);
        run.Step(60);
        var nearest = targets[0];
        Assert.True(nearest.damageTaken > 0, "the nearest target took no damage");
        // The other nine targets must stay untouched, which shows that the aiming keeps to the
        // nearest one.
        Assert.All(targets.Skip(1), t => Assert.Equal(0, t.damageTaken));
        Assert.Contains(run.Simulation.AllObjects(), o => o.Name == "DamageNumber");
        Assert.Equal("Service Pistol", Equipped(run).gunName);
    }

    [Theory]
    [InlineData(Key.D9, 18, 45)]
    [InlineData(Key.D3, 12, 20)]
    public void A_rocket_hurts_the_target_it_reaches_through_its_blast(Key key, int gun, int least)
    {
        using var game = Range();
        var run = game.Run;
        // Control has to be held through the frame that sees the digit: 3 alone picks gun 2, with
        // Control it picks gun 12.
        run.Input.PressKey(Key.LeftControl);
        run.Input.TapKey(key);
        run.Step();
        run.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal(gun, Equipped(run).gunNumber);
        var nearest = run.Simulation.FindObjectsOfType<RangeTarget>()[0];
        // A single tap, unlike the held fire above, so the damage measured belongs to one pull of
        // the trigger.
        run.Input.Tap(Gun.FireButton);
        Assert.True(run.StepUntil(() => nearest.damageTaken > 0, 90), "no blast reached the target");
        // The lower bound differs by gun and comes from the row; the upper bound catches a blast
        // that goes on hurting frame after frame.
        Assert.InRange(nearest.damageTaken, least, 200);
    }

    /// <summary>
    /// Digits count from 1, so 3 gives gun 2 and 0 gives gun 9. Control adds ten, making them 12
    /// and 19, and the two keys after the digits give 20 and 21.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D3 }, 2)]
    [InlineData(new[] { Key.D0 }, 9)]
    [InlineData(new[] { Key.LeftControl, Key.D3 }, 12)]
    [InlineData(new[] { Key.RightControl, Key.D0 }, 19)]
    [InlineData(new[] { Key.Minus }, 20)]
    [InlineData(new[] { Key.Equals }, 21)]
    public void Number_keys_pick_a_gun_and_the_switch_goes_on_from_it(Key[] keys, int gun)
    {
        using var game = Range();
        var run = game.Run;
        // All keys but the last are modifiers, held while the last is tapped. They are released
        // before the switch button, so that it is pressed alone.
        foreach (var k in keys.SkipLast(1)) run.Input.PressKey(k);
        run.Input.TapKey(keys[^1]);
        run.Step();
        foreach (var k in keys.SkipLast(1)) run.Input.ReleaseKey(k);
        Assert.Equal(gun, Equipped(run).gunNumber);
        run.Input.Tap(InventoryManager.ChangeGunButton);
        run.Step();
        // There are 22 guns, numbered 0 to 21, and the switch wraps: after 21 comes 0, while after
        // 9 comes 10.
        Assert.Equal((gun + 1) % 22, Equipped(run).gunNumber);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "damage", "rate", "wear", "Space fire")]
    [InlineData(SystemLanguage.Russian, "урон", "темп", "износ", "Пробел огонь")]
    [InlineData(SystemLanguage.Turkish, "hasar", "atış hızı", "aşınma", "Boşluk ateş")]
    public void The_caption_and_the_key_help_speak_the_players_language(SystemLanguage language, string damage, string rate, string wear, string help)
    {
        using var game = Range(language);
        var run = game.Run;
        run.Step();
        var caption = run.Find("Caption").GetComponent<Quarrow.Engine.Interface.TextField>()!.Text;
        Assert.Contains(Locale.Text("gun_1"), caption, StringComparison.Ordinal);
        // The spaces on both sides make each label match as a separate word and not as a piece of
        // a longer one.
        foreach (var word in new[] { damage, rate, wear }) Assert.Contains(" " + word + " ", caption, StringComparison.Ordinal);
        Assert.StartsWith(help, run.Find("Help").GetComponent<Quarrow.Engine.Interface.TextField>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void No_key_the_range_reads_is_a_key_of_another_input()
    {
        using var game = Range();
        var run = game.Run;
        run.Input.PressKey(Key.LeftShift);
        run.Input.TapKey(Key.D3);
        run.Step();
        // Shift raises the shield; with it held a digit still picks among the first ten guns.
        Assert.Equal(2, Equipped(run).gunNumber);
    }

    /// <summary>
    /// A rocket does no damage by touch, only through its blast, hence false and true. A beam hurts
    /// but stays, and a flac shell does neither.
    /// </summary>
    public static TheoryData<BulletType, bool, bool> Reactions => new()
    {
        // kind, hurts at once, the shot goes at once
        { BulletType.bullet, true, true },
        { BulletType.shotgunBullet, true, true },
        { BulletType.sinBullet, true, true },
        { BulletType.flacBulletPiece, true, true },
        { BulletType.rocket, false, true },
        { BulletType.guidedRocket, false, true },
        { BulletType.beamBullet, true, false },
        { BulletType.flacBullet, false, false },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_target_takes_each_kind_of_shot_as_an_enemy_does(BulletType kind, bool hurts, bool removed)
    {
        using var run = new HeadlessRunner(seed: 4, framesPerSecond: 30);
        WorldSettings.Load(Content).Apply(run.Simulation);
        RangeTarget? target = null;
        GameObject? shot = null;
        run.Load("T", sim =>
        {
            var t = sim.CreateObject("Target");
            t.Tag = "Enemy";
            t.Layer = Layers.NameToLayer("Enemy");
            t.Transform.Position = new Vector3(3f, 0f, 0f);
            t.AddComponent<RigidBody>().Mass = 2f;
            var c = t.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.6f;
            target = t.AddComponent<RangeTarget>();
            var s = sim.CreateObject("Shot");
            s.Tag = Bullet.PlayerSideTag;
            s.Layer = Layers.NameToLayer("PlayerBullets");
            // The centres are 0.2 apart and the radii add up to 0.7, so shot and target overlap
            // from the start and no flight is needed.
            s.Transform.Position = new Vector3(3f, 0.2f, 0f);
            s.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
            var sc = s.AddComponent<CircleCollider>();
            sc.IsTrigger = true;
            sc.Radius = 0.1f;
            var b = s.AddComponent<Bullet>();
            b.bulletType = kind;
            // The upper bound is left out of the roll, so 9 to 10 gives 9 each time and the damage
            // can be compared exactly.
            b.minHitPoints = 9;
            b.maxHitPoints = 10;
            // Far from going by itself: only the target removes it.
            b.minDestroyRange = b.maxDestroyRange = 30f;
            shot = s;
        });
        run.Step(3);
        Assert.Equal(hurts ? 9 : 0, target!.damageTaken);
        Assert.Equal(removed, shot!.IsDestroyed);
        run.Step(10);
        // However long a beam stays on the target, it hurts once.
        Assert.Equal(hurts ? 9 : 0, target.damageTaken);
    }
    [Fact]
    public void A_reused_blast_hurts_a_target_that_was_away_when_its_last_use_ended()
    {
        using var game = Range();
        var run = game.Run;
        var target = run.Simulation.FindObjectsOfType<RangeTarget>()[0];
        // A bare template whose mask holds only the target's layer. Its range of 5 to 6 gives 5
        // for each hit.
        var blast = new GameObject("Blast");
        var e = blast.AddComponent<Explotion>();
        e.radius = 1f;
        e.layerMask = 1 << target.GameObject.Layer;
        e.minHitPoints = 5;
        e.maxHitPoints = 6;
        // The test depends on this: were the template not pooled, the second spawn would be a new
        // object with nothing to carry over.
        Assert.True(run.Simulation.Pool.Pools(blast));
        var at = target.Transform.Position;
        var first = run.Simulation.Spawn(blast, at, 0f);
        run.Step(2);
        Assert.Equal(5, target.damageTaken);

        // The target is switched off before the blast ends, so the blast finishes its use without
        // the target being there to leave it.
        target.GameObject.SetActive(false);
        run.Simulation.Destroy(first);
        run.Step(3);
        target.GameObject.SetActive(true);
        Assert.Same(first, run.Simulation.Spawn(blast, at, 0f));
        run.Step(2);
        // Two hits of 5. A blast that still remembered the target from its first use would leave
        // the damage at 5.
        Assert.Equal(10, target.damageTaken);
    }
}
