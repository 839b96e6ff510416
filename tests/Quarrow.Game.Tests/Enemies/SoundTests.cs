/*
 * Checks which audio channel carries an enemy's cry, blow and death sound by driving an enemy in
 * an EnemyRig and reading the clip and play position of the sound manager's sources. Each test
 * builds its own rig, sets distance, health or busy channels first, then steps frames or calls the
 * enemy directly. Silence is read from a clip that stayed null or kept its earlier name.
 */
using System.Numerics;
using Quarrow.Engine.Audio;
using Quarrow.Game.Enemies;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>Which channel an enemy's cry, blow and death sound take, and when they stay silent.</summary>
public class SoundTests
{
    [Theory]
    [InlineData(CreatureType.human, "cry")]
    [InlineData(CreatureType.robot, "beep")]
    public void A_noticing_enemy_cries_on_the_first_enemy_channel_whenever_it_falls_silent(CreatureType creature, string cry)
    {
        using var rig = new EnemyRig(playerAt: new Vector3(4f, 0f, 0f));
        var e = rig.Enemy(EnemyType.shoottingEnemy, Vector3.Zero, x => { x.creatureType = creature; x.myRBFreeze(); }, step: false);
        // Taken before the first step, so the cry checked below is the one started by that very
        // frame.
        var channel = rig.Rig.Sound!.enemyEfxSource!;
        rig.Rig.Step();
        Assert.Equal(cry, channel.Clip?.Name);
        Assert.True(channel.IsPlaying);
        // The half-second cry runs out and the next frame that finds the channel silent cries again.
        // A new start shows as the play position going back.
        var starts = 0;
        var last = channel.PlaybackSeconds;
        for (var i = 0; i < 60; i++)
        {
            rig.Rig.Step();
            if (channel.PlaybackSeconds < last) starts++;
            last = channel.PlaybackSeconds;
            Assert.True(channel.IsPlaying);
        }
        // Two seconds of half-second cries at pitches of 0.8 to 1.2.
        Assert.InRange(starts, 2, 5);
    }

    [Fact]
    public void A_dead_or_unaware_enemy_does_not_cry()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(15f, 0f, 0f));
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero);
        rig.Rig.Step(3);
        Assert.Null(rig.Rig.Sound!.enemyEfxSource!.Clip);
        e.EnemyHit(1000);
        // The dead enemy now has the player only 2 units away instead of 15, so distance no longer
        // explains the silence.
        rig.Player.Transform.Position = new Vector3(2f, 0f, 0f);
        rig.Rig.Step(3);
        Assert.Null(rig.Rig.Sound.enemyEfxSource.Clip);
    }

    [Theory]
    [InlineData(false, false, "enemy1")]
    [InlineData(true, false, "enemy2")]
    [InlineData(true, true, null)]
    public void A_blow_sounds_on_the_first_free_of_two_enemy_channels_or_not_at_all(bool firstBusy, bool secondBusy, string? expected)
    {
        using var rig = new EnemyRig();
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero);
        var sound = rig.Rig.Sound!;
        // Five seconds long, and no frame is stepped before the attack, so a channel filled with
        // it is still busy when the blow looks for a free one.
        var filler = new Engine.Content.AudioClip("filler", 5f);
        if (firstBusy) { sound.enemyEfxSource!.Clip = filler; sound.enemyEfxSource.Play(); }
        if (secondBusy) { sound.enemyEfxSource2!.Clip = filler; sound.enemyEfxSource2.Play(); }
        e.Attack();
        AudioSource? played = null;
        foreach (var c in new[] { sound.enemyEfxSource!, sound.enemyEfxSource2! })
        {
            // A busy channel keeps the filler clip, so the punch name marks the channel used. With
            // only the first busy this finds enemy2; with both busy it stays null.
            if (c.Clip?.Name == EnemyRig.Punch.Name) played = c;
        }
        Assert.Equal(expected, played?.GameObject.Name);
        // The blow lands whatever the sound did.
        Assert.Equal(1, rig.Live("EnemyHitNumber"));
    }

    [Fact]
    public void A_death_sound_is_skipped_while_the_general_channel_is_busy()
    {
        using var rig = new EnemyRig();
        // Health equals the coming hit of 5, so the blow kills exactly at zero.
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero, x => x.healthPoints = 5);
        var general = rig.Rig.Sound!.efxSource!;
        general.Clip = new Engine.Content.AudioClip("door", 5f);
        general.Play();
        e.EnemyHit(5);
        Assert.True(e.isDead);
        // The enemy did die, so an unchanged clip means its death sound left the busy channel
        // alone.
        Assert.Equal("door", general.Clip!.Name);
    }
}
