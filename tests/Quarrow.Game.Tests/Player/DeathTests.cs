/*
 * Brings the player to zero health or below, by a fired bullet or by direct calls to hitPlayer,
 * and checks what the death leaves behind. A rig is built per test, takes one step before the
 * first hit, and is then read through its health text, bar animator, state and live objects. The
 * last test stays above zero health and looks at the hit sound alone.
 */
using System.Numerics;
using Quarrow.Engine.Physics;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player;

/// <summary>The killing hit: the text first, then the death effect once, facing like the body.</summary>
public class DeathTests
{
    /// <summary>
    /// The second row overshoots: 10 - 25 is -15, yet the text must read 0/200, so the shown number
    /// stops at zero.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "0/200")]
    [InlineData(10, 25, "0/200")]
    public void A_hit_that_takes_the_last_health_kills_the_player_and_shows_the_health_reached(int health, int damage, string text)
    {
        using var rig = new PlayerRig(state: s => s.healthPoints = health);
        rig.Step();
        rig.Fire(PlayerRig.BulletTemplate(BulletType.bullet, damage: damage), new Vector3(-3f, 0f, 0f));
        Assert.True(rig.Run.StepUntil(() => rig.Player.isDead, 30));
        Assert.Equal(text, rig.HealthText.Text);
        Assert.False(rig.Player.GameObject.ActiveSelf);
        // The player object is already inactive here, so the search has to include inactive
        // objects or it could pass on an empty list.
        Assert.All(rig.Player.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        Assert.Equal("PlayerDead", rig.BarAnimator.CurrentStateName);
        Assert.Equal(1, rig.Live("PlayerDeath"));
        // The number and the blood still appear at the place of the killing hit.
        Assert.Equal(1, rig.Live("HitNumber"));
        Assert.Equal(1, rig.Live("Blood"));
        rig.Step(5);
        Assert.Equal(text, rig.HealthText.Text);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_death_effect_is_made_once_and_faces_like_the_body(float facing)
    {
        using var rig = new PlayerRig(state: s => s.healthPoints = 5);
        rig.Step();
        rig.PlayerBody.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        // 5 - 5 = 0 kills; the second call takes the health to -5, which proves it was counted
        // although the player was dead.
        rig.Player.hitPlayer(5);
        // A touch attack reaching the body after the death still lowers the health, but makes no second effect.
        rig.Player.hitPlayer(5);
        rig.Step();
        Assert.Equal(-5, rig.State.healthPoints);
        var effects = rig.Sim.AllObjects().Where(o => o.Name == "PlayerDeath").ToList();
        var effect = Assert.Single(effects);
        Assert.Equal(new Vector3(facing, 1f, 1f), effect.Transform.LocalScale);
        Assert.Equal(rig.PlayerPosition, effect.Transform.Position);
        Assert.True(rig.Player.isDead);
        Assert.False(rig.Player.createdInstance);
    }

    [Fact]
    public void A_body_scaled_otherwise_leaves_the_effect_as_its_template_made_it()
    {
        using var rig = new PlayerRig(state: s => s.healthPoints = 5);
        rig.DeathEffect.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rig.Step();
        // An x scale of -1.5 is neither 1 nor -1, so the effect must keep the 2, 2, 1 set on its
        // template.
        rig.PlayerBody.Transform.LocalScale = new Vector3(-1.5f, 1f, 1f);
        rig.Player.hitPlayer(5);
        rig.Step();
        var effect = rig.Sim.AllObjects().Single(o => o.Name == "PlayerDeath");
        Assert.Equal(new Vector3(2f, 2f, 1f), effect.Transform.LocalScale);
    }

    [Fact]
    public void A_hit_plays_the_hit_sound_only_while_the_second_player_channel_is_quiet()
    {
        using var rig = new PlayerRig();
        rig.Step();
        var busy = new Engine.Content.AudioClip("speech", 5f);
        rig.Sound!.playerEfxSource2!.Clip = busy;
        rig.Sound.playerEfxSource2.Play();
        // This hit is silent but still costs a point: two hits of 1 leave 198 of 200.
        rig.Player.hitPlayer(1);
        Assert.False(rig.Sound.playerEfxSource!.IsPlaying);
        rig.Sound.playerEfxSource2.Stop();
        rig.Player.hitPlayer(1);
        Assert.True(rig.Sound.playerEfxSource.IsPlaying);
        Assert.Same(rig.HitSound, rig.Sound.playerEfxSource.Clip);
        Assert.Equal(198, rig.State.healthPoints);
    }
}
