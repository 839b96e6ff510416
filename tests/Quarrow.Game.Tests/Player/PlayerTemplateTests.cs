/*
 * Spawns the player from its template document into a PlayerRig level and checks both its wiring
 * and its play. The first test mostly reads references and layer masks straight after the load;
 * the others drive input, enemies or shots through the rig, step frames at 30 a second, and read
 * the outcome from the simulation. Spawned effects are looked up by object name, so renaming one
 * in its template breaks these tests. A rig is built and disposed per test, which keeps them
 * independent.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player;

/// <summary>The player as the levels get it: the template document, copied into a level and played.</summary>
public class PlayerTemplateTests
{

    [Fact]
    public void The_template_is_the_players_trigger_with_a_body_feet_gun_holder_shield_and_speech_bubble()
    {
        using var rig = new PlayerRig();
        var p = rig.Player.GameObject;
        Assert.Equal("PlayerTrigger", p.Tag);
        // Single allows one collider on the root; the solid one belongs to the Feet child, so it
        // is not counted here.
        var trigger = Assert.Single(p.GetComponents<Collider>());
        Assert.True(trigger.IsTrigger);
        Assert.False(p.Transform.Find("Feet")!.GameObject.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal("Untagged", p.Transform.Find("Feet")!.GameObject.Tag);
        Assert.NotNull(p.GetComponent<Target>());
        Assert.Same(p.Transform.Find("Body")!.GameObject, rig.Player.playerBody);
        Assert.Same(rig.Player.playerBody, rig.Aim.playerBody);
        Assert.Same(p.Transform, rig.Aim.playerTransform);
        Assert.Equal("GunHolder", rig.Aim.GameObject.Name);
        Assert.False(rig.Shield.ActiveSelf);
        Assert.Same(p.Transform.Find("SpeechBubble")!.GameObject, rig.Player.playerText);
        Assert.Same(p.Transform.Find("Feet")!.GameObject, rig.Player.dustHolder);
        foreach (var t in new[] { rig.Player.hitPoint, rig.Player.firstAidPoint, rig.Player.gunBrokeText })
        {
            Assert.True(t!.IsTemplate);
            Assert.NotNull(t.GetComponentInChildren<TextMesh>());
        }
        Assert.NotNull(rig.Player.hitPoint!.GetComponent<HitPointText>());
        Assert.NotNull(rig.Player.gunBrokeText!.GetComponent<HitPointText>());
        Assert.NotNull(rig.Player.firstAidPoint!.GetComponent<Quarrow.Game.Interaction.FirstAidPointText>());
        Assert.True(rig.Player.dustVFX!.IsTemplate);
        Assert.True(rig.Player.bloodVFX!.IsTemplate);
        Assert.True(rig.Player.PlayerDeathVFX!.IsTemplate);
        Assert.Equal("hit", rig.Player.playerHitSound!.Name);
        // The masks name the world's layers.
        Assert.Equal(Layers.Mask("Enemy", "Boss"), rig.Aim.whatIsEnemy.Value);
        Assert.Equal(Layers.Mask("Boss"), rig.Aim.whatIsBoss.Value);
        Assert.Equal(Layers.Mask("Companion"), rig.Aim.whatIsCompanion.Value);
        Assert.Equal(Layers.NameToLayer("Player"), p.Layer);
        rig.Step(3);
        Assert.Equal("Idle", rig.Player.GetComponent<Animator>()!.CurrentStateName);
        Assert.StartsWith("player_idle_right", rig.PlayerBody.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(PlayerRig.EnemyLayer)]
    [InlineData(PlayerRig.BossLayer)]
    public void The_gun_turns_toward_a_lone_enemy_or_boss_beside_the_player(int layer)
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Straight above the player, so the expected angle is 90 degrees at whatever height below
        // 4 the holder sits.
        var foe = rig.Enemy(new Vector3(0f, 4f, 0f), "Foe", layer: layer);
        rig.Step(30);
        Assert.True(rig.Aim.IsEnemyAround);
        Assert.Same(foe.Transform, rig.Aim.targetEnemy);
        Assert.Equal(90f, rig.Aim.Transform.Rotation, 0);
    }

    [Fact]
    public void Walking_plays_the_walk_frames_raises_dust_at_the_feet_and_mirrors_the_body_for_the_left()
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", -1f);
        var frames = new HashSet<string>();
        var dust = 0;
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
            frames.Add(rig.PlayerBody.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            // Puffs come and go, so the peak over the walk is kept rather than the count at the
            // end.
            dust = Math.Max(dust, rig.Live("Dust"));
        }
        Assert.Equal("Walk", rig.Player.GetComponent<Animator>()!.CurrentStateName);
        // A set has no order, hence the sort. Sprites are collected from the first frame on, so an
        // idle one showing even once would fail this. The names say right because left is only the
        // mirrored scale below.
        Assert.Equal(new[] { "player_walk_right/0", "player_walk_right/1", "player_walk_right/2", "player_walk_right/3" }, frames.Order());
        Assert.Equal(new Vector3(-1f, 1f, 1f), rig.PlayerBody.Transform.LocalScale);
        // Thirty frames are 1 s, so 6 units at speed 6; the 0.2 of slack covers a 0.02 s physics
        // step, worth 0.12, falling either side of the end.
        Assert.InRange(rig.PlayerPosition.X, -6.2f, -5.8f);
        // Two puffs a pass of 0.5 s, each gone after 0.4 s.
        Assert.InRange(dust, 1, 2);
        var puff = rig.Sim.AllObjects().First(o => o.Name == "Dust");
        Assert.Equal(0.25f, puff.Transform.Position.Y, 3);
        rig.Run.Input.SetAxis("Horizontal", 0f);
        rig.Step(2);
        Assert.Equal("Idle", rig.Player.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void A_shot_leaves_the_templates_number_and_splash_and_the_number_floats_away()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var shot = PlayerRig.BulletTemplate(BulletType.bullet, damage: 12);
        // On the enemy shots' layer, which meets the player's but not the enemies'.
        shot.Layer = Layers.NameToLayer("EnemyBullets");
        Assert.True(shot.Layer > 0);
        rig.Fire(shot, new Vector3(-3f, 0.7f, 0f));
        // Three units at 15 a second take about 0.2 s, well inside the 30 frames allowed; 200
        // health less 12 leaves 188.
        Assert.True(rig.Run.StepUntil(() => rig.State.healthPoints == 188, 30));
        var number = rig.Sim.AllObjects().Single(o => o.Name == "HitNumber");
        var text = number.GetComponentInChildren<TextMesh>()!;
        Assert.Equal("-12", text.Text);
        Assert.Equal("PlayerText", text.SortingLayerName);
        var blood = rig.Sim.AllObjects().Single(o => o.Name == "Blood" && !o.IsDestroying);
        var y = text.Transform.Position.Y;
        rig.Step(10);
        Assert.True(text.Transform.Position.Y > y);
        Assert.Equal("blood_burst/3", blood.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(rig.Run.StepUntil(() => number.IsDestroyed && rig.Live("Blood") == 0, 30));
    }

    [Fact]
    public void The_templates_player_dies_once_into_its_death_effect()
    {
        // The hook runs before the player is spawned, so play starts with 5 health and the shot of
        // 5 brings it exactly to zero.
        using var rig = new PlayerRig(state: s => s.healthPoints = 5);
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", -1f);
        rig.Step(3);
        // Stopping keeps the left facing, which the death effect must copy, and holds the target
        // still for the shot.
        rig.Run.Input.SetAxis("Horizontal", 0f);
        rig.Step();
        rig.Fire(PlayerRig.BulletTemplate(BulletType.bullet, damage: 5), rig.PlayerPosition + new Vector3(3f, 0.7f, 0f));
        Assert.True(rig.Run.StepUntil(() => rig.Player.isDead, 30));
        // Single fails on a second effect, which is how dying only once is checked.
        var effect = rig.Sim.AllObjects().Single(o => o.Name == "PlayerDeath");
        Assert.Equal(new Vector3(-1f, 1f, 1f), effect.Transform.LocalScale);
        Assert.Equal("player_dead", effect.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(rig.Player.GameObject.ActiveSelf);
        // The player is inactive by now, so its colliders are found only when inactive objects are
        // included.
        Assert.All(rig.Player.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void The_templates_gun_holder_turns_to_an_enemy_on_the_worlds_enemy_layer()
    {
        using var rig = new PlayerRig();
        // Level with the gun holder, so the aim comes out at 180 degrees.
        var enemy = rig.Enemy(new Vector3(-5f, 0.6f, 0f), layer: Layers.NameToLayer("Enemy"));
        rig.Step(30);
        Assert.True(rig.Aim.IsEnemyAround);
        Assert.Same(enemy.Transform, rig.Aim.targetEnemy);
        // Half a turn may be reported as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(rig.Aim.Transform.Rotation), 1);
        // Turned by 180 degrees the gun would hang upside down; the flip in Y sets it upright
        // again.
        Assert.Equal(new Vector3(1f, -1f, 1f), rig.Aim.Transform.LocalScale);
        Assert.Equal(new Vector3(-1f, 1f, 1f), rig.PlayerBody.Transform.LocalScale);
        // Jumps out of range: the template's detection radius must reach the enemy at 5 units but
        // not at 9.5.
        enemy.Transform.Position = new Vector3(-9.5f, 0.6f, 0f);
        rig.Step(2);
        Assert.False(rig.Aim.IsEnemyAround);
    }
}
