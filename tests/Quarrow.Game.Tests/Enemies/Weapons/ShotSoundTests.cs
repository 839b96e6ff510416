/*
 * Checks how enemy guns share the four enemy sound channels of an ArenaRig. Each test arms holders
 * with a plain gun, steps the rig and reads the channels or the log of started sounds. The number
 * of live shots is checked beside the sound where a channel may be lacking, since a gun must fire
 * even when it can't be heard.
 */
using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies.Weapons;

public class ShotSoundTests
{
    private static readonly AudioClip Busy = new("busy", 30f);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(6, 4)]
    public void Guns_firing_together_take_the_free_enemy_channels_in_order_and_the_rest_fire_silently(int others, int sounding)
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(0f, 0f, 0f));
        for (var i = 0; i <= others; i++)
        {
            // Spreads the guns evenly on a circle of radius 6 round the player, so each is equally
            // far from him: with three others they stand 90 degrees apart.
            var angle = i * MathF.Tau / (others + 1);
            rig.Holder(new Vector3(MathF.Cos(angle) * 6f, MathF.Sin(angle) * 6f, 0f), new EnemyGunSetup(GunType.gun, shot, Pause: 100f));
        }
        rig.Step(1);
        Assert.Equal(others + 1, rig.Live("Shot"));
        var channels = rig.EnemyChannels;
        for (var c = 0; c < 4; c++)
        {
            Assert.Equal(c < sounding, channels[c].IsPlaying);
            // With seven guns (six others) all four channels play and three shots go unheard.
            if (c < sounding) Assert.Same(ArenaRig.ShotSound, channels[c].Clip);
        }
    }

    [Fact]
    public void With_all_four_enemy_channels_busy_a_shot_is_fired_without_a_sound()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(30f, 0f, 0f));
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        rig.Step(1);
        foreach (var c in rig.EnemyChannels)
        {
            c.Clip = Busy;
            c.Play();
        }
        // The player comes near only once the channels are busy, and the log is cleared so that it
        // holds nothing from before.
        rig.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        rig.Audio.Clear();
        rig.Step(2);
        Assert.Equal(1, rig.Live("Shot"));
        Assert.DoesNotContain(rig.Audio.Started, e => e.Clip == ArenaRig.ShotSound);
        Assert.All(rig.EnemyChannels, c => Assert.Same(Busy, c.Clip));
    }

    [Fact]
    public void A_channel_that_has_fallen_silent_is_used_again()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(6f, 0f, 0f));
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot, Pause: 1f));
        rig.Step(1);
        Assert.True(rig.EnemyChannels[0].IsPlaying);
        // 45 frames are 1.5 s, enough for a second shot after the 1 s pause.
        rig.Step(45);
        // The 0.4 s shot ended long before the next one, so every shot used the first channel.
        Assert.False(rig.EnemyChannels[1].IsPlaying);
        Assert.True(rig.Audio.Started.Count(e => e.Clip == ArenaRig.ShotSound) >= 2);
    }
}
