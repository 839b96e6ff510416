/*
 * Plays the station door against the things that meet it: the player, an enemy, shots, a second
 * door and its own animation callbacks. Rig places one door and hands back its Gates, and the
 * tests then move something at it and step the simulation. The door's state is spread over several
 * places that have to agree: the animator's two flags and current state, the object's tag and
 * layer, and whether the panel's collider is enabled. The tests therefore check these together,
 * mostly after enough frames for the clips to have run.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Level;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>The station door as play meets it: walked into, walked through, shot at, opened by an enemy.</summary>
public class DoorTests
{
    private static readonly Vector3 DoorAt = new(10f, 5f, 0f);
    private static readonly Vector3 Below = new(10f, 1f, 0f);

    /// <summary>
    /// Sets the lock inside the set-up delegate, so the door has it from the start. The caller owns
    /// the rig and disposes of it, which the tests do with a using on a discarded name.
    /// </summary>
    private static (StationRig Rig, Gates Door) Rig(bool locked, Vector3? at = null)
    {
        Gates door = null!;
        var rig = new StationRig(r =>
        {
            door = r.Make("templates/station/door", at ?? DoorAt).GetComponent<Gates>()!;
            door.gateLocked = locked;
        });
        return (rig, door);
    }

    private static Animator Anim(Gates door) => door.GetComponent<Animator>()!;
    private static BoxCollider Panel(Gates door) => door.GetComponent<BoxCollider>()!;

    [Fact]
    public void A_locked_door_ignores_the_player_in_its_trigger_and_stops_him()
    {
        var (rig, door) = Rig(locked: true);
        using var _ = rig;
        rig.PutPlayer(Below);
        rig.Walk(0f, 1f, 45);
        // The lower bound shows that he really walked up to the door from Y 1, the upper one that
        // he did not get past its centre at 5.
        Assert.InRange(rig.Player.Transform.Position.Y, 3.5f, 4.8f);
        Assert.False(Anim(door).GetBool(Gates.OpeningParameter));
        Assert.False(Anim(door).GetBool(Gates.OpenedParameter));
        Assert.Equal("Locked", Anim(door).CurrentStateName);
        // A shut door counts as a wall by its tag and sits on its own layer, with the panel solid.
        Assert.Equal(("Walls", Gates.DoorLayer), (door.GameObject.Tag, door.GameObject.Layer));
        Assert.True(Panel(door).Enabled);
        Assert.True(door.GetComponent<DoorLamp>()!.lockedLamp!.ActiveSelf);
    }

    [Fact]
    public void An_unlocked_door_opens_for_the_player_lets_him_through_and_shuts_behind_him()
    {
        var (rig, door) = Rig(locked: false);
        using var _ = rig;
        Assert.Equal(3, door.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(Gates.MessageFontSize, door.GetComponentInChildren<TextMesh>(includeInactive: true)!.FontSize);
        Assert.True(door.GetComponent<DoorLamp>()!.openLamp!.ActiveSelf);
        rig.PutPlayer(Below);
        // Walk up into the trigger and stand there while the panels slide apart.
        rig.Walk(0f, 1f, 8);
        rig.Step(15);
        Assert.Equal("Open", Anim(door).CurrentStateName);
        Assert.Equal((GameObject.Untagged, Gates.OpenLayer), (door.GameObject.Tag, door.GameObject.Layer));
        // With the collider off and the tag and layer changed, nothing of the panel stands in the
        // doorway any more.
        Assert.False(Panel(door).Enabled);
        Assert.Equal(1, rig.Played("door"));

        rig.Walk(0f, 1f, 40);
        Assert.True(rig.Player.Transform.Position.Y > 8.5f, "the player walked through the open door");
        // Gives the clips time to shut the door once he has left the trigger.
        rig.Step(20);
        Assert.Equal("Closed", Anim(door).CurrentStateName);
        Assert.Equal(("Walls", Gates.DoorLayer), (door.GameObject.Tag, door.GameObject.Layer));
        Assert.True(Panel(door).Enabled);
        Assert.False(Anim(door).GetBool(Gates.OpeningParameter));
        // The count runs from the start of the test: one sound for opening and one for shutting.
        Assert.Equal(2, rig.Played("door"));
    }

    [Fact]
    public void An_enemy_walking_at_an_unlocked_door_opens_it_like_the_player()
    {
        var (rig, door) = Rig(locked: false);
        using var _ = rig;
        var enemy = rig.Enemy(Below, moving: true);
        var body = enemy.GetComponent<RigidBody>()!;
        for (var i = 0; i < 60; i++)
        {
            // Sets the speed afresh each frame so that the enemy keeps pushing while the panels
            // are still shut. Sixty frames are 2 s, so at 4 units a second he could get from Y 1
            // to 9; the bound of 7 allows about half a second of waiting.
            body.Velocity = new Vector2(0f, 4f);
            rig.Step();
        }
        Assert.True(enemy.Transform.Position.Y > 7f, "the enemy went through");
        Assert.True(rig.Played("door") >= 1);
    }

    [Fact]
    public void A_shut_door_stops_a_shot_and_an_open_one_lets_it_pass()
    {
        var (rig, door) = Rig(locked: false);
        using var _ = rig;
        var shot = rig.Loader.Template("templates/bullets/pistol");
        // Fires straight up from below the door, at 90 degrees, on the same line both times.
        GameObject Fire() => rig.Sim.Spawn(shot, new Vector3(10f, 2f, 0f), 90f);
        var first = Fire();
        rig.Step(20);
        Assert.True(first.IsDestroyed || first.IsDestroying, "a shut door is a wall to shots");

        // Opened by an enemy standing in it, the door lets the next shot through.
        var enemy = rig.Enemy(new Vector3(10.8f, 6.2f, 0f));
        rig.Step(20);
        Assert.Equal("Open", Anim(door).CurrentStateName);
        var second = Fire();
        var passed = false;
        // Watches each frame instead of the end position, since the shot may hit something further
        // on and be destroyed after it has passed the door.
        for (var i = 0; i < 20 && !second.IsDestroyed; i++)
        {
            rig.Step();
            if (!second.IsDestroyed && second.Transform.Position.Y > 7f) passed = true;
        }
        Assert.True(passed, "the shot flew through the open doorway");
        GC.KeepAlive(enemy);
    }

    [Fact]
    public void Two_doors_that_open_in_the_same_moment_make_one_sound()
    {
        // The doors stand two units apart and the player midway, so he is equally near to both.
        Gates a = null!, b = null!;
        using var rig = new StationRig(r =>
        {
            a = r.Make("templates/station/door", new Vector3(10f, 5f, 0f)).GetComponent<Gates>()!;
            b = r.Make("templates/station/door", new Vector3(12f, 5f, 0f)).GetComponent<Gates>()!;
            a.gateLocked = b.gateLocked = false;
        });
        // One player trigger reaches both sensors at once.
        rig.PutPlayer(new Vector3(11f, 3.5f, 0f), frames: 10);
        Assert.Equal("Open", Anim(a).CurrentStateName);
        Assert.Equal("Open", Anim(b).CurrentStateName);
        Assert.Equal(1, rig.Played("door"));
    }

    /// <summary>Each animation callback and what the door is after it: tag, layer, the two flags.</summary>
    public static TheoryData<string, string, int, bool, bool> Callbacks => new()
    {
        { nameof(Gates.unlockedDoor), GameObject.Untagged, Gates.OpenLayer, true, true },
        { nameof(Gates.lockedDoor), "Walls", Gates.DoorLayer, false, true },
        { nameof(Gates.lockingDoor), "Walls", Gates.DoorLayer, true, false },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_animation_callback_sets_what_it_owns_and_nothing_else(string callback, string tag, int layer, bool opening, bool opened)
    {
        var (rig, door) = Rig(locked: false, at: new Vector3(40f, 40f, 0f));
        using var _ = rig;
        // Stop the clips: only the callback moves the door here.
        Anim(door).Speed = 0f;
        // Both flags start true, so a callback that clears one shows it, and one that touches the
        // other is caught. After lockedDoor, for example, opening is false and opened must still
        // be true.
        Anim(door).SetBool(Gates.OpeningParameter, true);
        Anim(door).SetBool(Gates.OpenedParameter, true);
        // Looks the callback up by its name and calls it on the door, without any clip having to
        // reach it.
        Engine.Operations.Find(typeof(Gates), callback)!(door);
        Assert.Equal((tag, layer), (door.GameObject.Tag, door.GameObject.Layer));
        Assert.Equal((opening, opened), (Anim(door).GetBool(Gates.OpeningParameter), Anim(door).GetBool(Gates.OpenedParameter)));
    }

    [Fact]
    public void The_door_sound_waits_for_the_general_channel()
    {
        var (rig, door) = Rig(locked: false, at: new Vector3(40f, 40f, 0f));
        using var _ = rig;
        // Fills the general channel with a clip of one second; a door that asks meanwhile makes no
        // sound.
        rig.Sound.efxSource!.Clip = new Engine.Content.AudioClip("busy", 1f);
        rig.Sound.efxSource.Play();
        door.gatesSound();
        Assert.Equal(0, rig.Played("door"));
        rig.StepSeconds(1.1f);
        // After 1.1 s the clip has ended, and this new call finds the channel free.
        door.gatesSound();
        Assert.Equal(1, rig.Played("door"));
    }
}
