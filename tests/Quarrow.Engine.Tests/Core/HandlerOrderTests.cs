/*
 * Checks what the engine does when objects are destroyed, deactivated, re-parented, spawned or
 * swapped for another scene at awkward moments, often from inside one of their own handlers. Each
 * test builds a small scene in a HeadlessRunner, steps whole frames and compares the result with
 * exact expectations. Hooks supplies the handler that interferes, while Recorder writes handler
 * calls to a Journal, which is read back by label. Journals are often cleared after the first
 * frame, so that start-up lines stay out of the comparison. An error that a test provokes is
 * announced with Log.Expect before the call that causes it.
 */
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

/// <summary>Handlers that change the object they run on: add components, destroy, deactivate, re-parent.</summary>
public class HandlerOrderTests
{
    [Fact]
    public void A_component_added_while_its_object_is_being_deactivated_or_destroyed_does_not_break_the_frame()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        GameObject? deactivated = null, destroyed = null;
        run.Load("T", sim =>
        {
            deactivated = sim.CreateObject("off");
            // The new Recorder joins an object that is just going inactive, so it must not be
            // created yet. Its journal is set in time to catch the later activation.
            deactivated.AddComponent<Hooks>().WhenDisabled = h => h.GameObject.AddComponent<Recorder>().Journal = journal;
            deactivated.AddComponent<Recorder>().Journal = journal;
            destroyed = sim.CreateObject("gone");
            destroyed.AddComponent<Hooks>().WhenDestroyed = h => h.GameObject.AddComponent<Recorder>().Journal = journal;
            var r = destroyed.AddComponent<Recorder>();
            r.Journal = journal;
            // The label keeps this Recorder's lines apart from those of the unlabelled ones, which
            // are read with an empty label.
            r.Label = "gone";
        });
        run.Step(1);
        journal.Lines.Clear();
        deactivated!.SetActive(false);
        Assert.Equal(new[] { "disabled" }, journal.For(""));
        run.Simulation.Destroy(destroyed);
        run.Step(1);
        Assert.True(destroyed!.IsDestroyed);
        Assert.Equal("destroyed", journal.For("gone").Last());
        // Of the lines this adds, "created" comes from the Recorder added during deactivation,
        // since the older one was created before the journal was cleared. Both then report
        // "enabled".
        deactivated.SetActive(true);
        // The component added while inactive is created on the next activation, after the ones already there.
        Assert.Equal(new[] { "disabled", "created", "enabled", "enabled" }, journal.For(""));
    }

    [Fact]
    public void An_object_destroyed_and_deactivated_in_one_frame_is_disabled_once_then_destroyed()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        GameObject? a = null, b = null;
        run.Load("T", sim =>
        {
            a = sim.CreateObject("a");
            b = sim.CreateObject("b");
            foreach (var (o, label) in new[] { (a, "a"), (b, "b") })
            {
                var r = o.AddComponent<Recorder>();
                r.Journal = journal;
                r.Label = label;
            }
        });
        run.Step(1);
        journal.Lines.Clear();
        // The two objects cover both orders: a is destroyed and then deactivated, b the other way
        // round. Either way "disabled" may appear only once, although both calls would lead to it.
        run.Simulation.Destroy(a);
        a!.SetActive(false);
        b!.SetActive(false);
        run.Simulation.Destroy(b);
        run.Step(1);
        Assert.Equal(new[] { "disabled", "destroyed" }, journal.For("a"));
        Assert.Equal(new[] { "disabled", "destroyed" }, journal.For("b"));
    }

    [Fact]
    public void A_child_moved_under_an_inactive_parent_is_disabled_and_its_routines_stop()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner(framesPerSecond: 10);
        GameObject? shelf = null, item = null;
        RoutineHost? host = null;
        static IEnumerator<Timing.Wait> Tick(RoutineHost h)
        {
            while (true)
            {
                h.Events.Add("tick");
                yield return Timing.Wait.NextFrame;
            }
        }
        run.Load("T", sim =>
        {
            shelf = sim.CreateObject("shelf");
            // The shelf is inactive before the item goes under it, so the move alone has to switch
            // the item off.
            shelf.SetActive(false);
            item = sim.CreateObject("item");
            var r = item.AddComponent<Recorder>();
            r.Journal = journal;
            host = item.AddComponent<RoutineHost>();
            host.Body = Tick;
        });
        run.Step(2);
        // The count at the moment of the move is the yardstick: any later tick would mean that the
        // routine had survived.
        var ticks = host!.Events.Count;
        // Takes effect within the call: the item is already inactive and its Recorder already
        // disabled before another frame runs.
        item!.Transform.SetParent(shelf!.Transform);
        Assert.False(item.ActiveInHierarchy);
        Assert.Equal("disabled", journal.For("").Last());
        run.Step(3);
        Assert.Equal(ticks, host.Events.Count);
        // Frames before the move are legitimate, so only the lines from the first "disabled"
        // onwards are searched.
        Assert.DoesNotContain("frame", journal.For("").SkipWhile(l => l != "disabled"));
        shelf.SetActive(true);
        Assert.Equal("enabled", journal.For("").Last());
        run.Step(1);
        // A frame ends with "frame" and then "late", so the second line from the end shows that
        // frame handlers are running again.
        Assert.Equal("frame", journal.For("")[^2]);
        // A stopped sequence stays stopped when its object comes back.
        Assert.Equal(ticks, host.Events.Count);
    }

    [Fact]
    public void An_object_that_destroys_itself_when_created_in_a_loaded_scene_never_runs_a_step_or_a_frame()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        sim.Scenes.Register("Level", s =>
        {
            // Made outside the simulation, the pickup runs no handler until Attach brings it in.
            // Its Recorder was added before Hooks, so it can note "created" before the object asks
            // for its own destruction.
            var pickup = new GameObject("pickup");
            var r = pickup.AddComponent<Recorder>();
            r.Journal = journal;
            pickup.AddComponent<Hooks>().WhenCreated = h => h.Destroy(h.GameObject);
            s.Attach(new[] { pickup });
        });
        sim.Scenes.Register("Menu", s => s.CreateObject("go").AddComponent<Hooks>().WhenFrame = h => h.Simulation.Scenes.LoadScene("Level"));
        sim.Scenes.LoadNow("Level");
        // LoadNow has finished the whole life of the pickup before it returns, with no frame
        // stepped. Destruction asked for during creation does not skip "enabled", so the handlers
        // still come in matching pairs.
        Assert.Equal(new[] { "created", "enabled", "disabled", "destroyed" }, journal.For(""));
        Assert.Null(sim.FindByName("pickup"));

        journal.Lines.Clear();
        sim.Scenes.LoadNow("Menu");
        // Now the load is asked for by a frame handler. It is carried out within the same step,
        // and the pickup must still get no physics step or frame from it.
        run.Step(1);
        Assert.Equal("Level", sim.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "created", "enabled", "disabled", "destroyed" }, journal.For(""));
        run.Step(2);
        Assert.Equal(new[] { "created", "enabled", "disabled", "destroyed" }, journal.For(""));
    }

    [Fact]
    public void What_a_destroyed_object_spawns_while_its_scene_unloads_goes_with_the_scene()
    {
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        var debris = new GameObject("debris");
        sim.Scenes.Register("Level", s =>
        {
            var crate = s.CreateObject("crate");
            // Runs while the Level scene is being torn down, so the debris appears after unloading
            // has begun and must still be removed with the scene.
            crate.AddComponent<Hooks>().WhenDestroyed = h => h.Spawn(debris);
            var keeper = s.CreateObject("keeper");
            // The kept object shows the other side of the rule: unloading must take the debris
            // without taking what was marked to stay.
            s.KeepAcrossLoads(keeper);
        });
        sim.Scenes.Register("Menu", s => s.CreateObject("title"));
        sim.Scenes.LoadNow("Level");
        run.Step(1);
        sim.Scenes.LoadScene("Menu");
        run.Step(1);
        Assert.Equal("Menu", sim.Scenes.ActiveSceneName);
        Assert.Null(sim.FindByName("debris"));
        // Names are sorted ordinally because the order in which AllObjects returns them is not
        // what is being tested.
        Assert.Equal(new[] { "keeper", "title" }, sim.AllObjects().Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void An_object_that_respawns_itself_whenever_destroyed_cannot_hold_up_a_scene_load()
    {
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        var weed = new GameObject("weed");
        // Each copy that dies spawns another copy with the same handler, so an unload that simply
        // waited for the scene to be empty would never finish.
        weed.AddComponent<Hooks>().WhenDestroyed = h => h.Spawn(weed);
        sim.Scenes.Register("Garden", s => s.Spawn(weed));
        sim.Scenes.Register("Menu", s => s.CreateObject("title"));
        sim.Scenes.LoadNow("Garden");
        run.Log.Expect("still being spawned");
        sim.Scenes.LoadNow("Menu");
        Assert.Equal("Menu", sim.Scenes.ActiveSceneName);
        Assert.NotNull(sim.FindByName("title"));
        // However many copies came and went, the load reports the matter in one error that names
        // the object.
        Assert.Single(run.Log.Errors, e => e.Contains("'weed'", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_loads_asked_for_in_one_frame_load_the_last_scene_once()
    {
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        var built = new List<string>();
        sim.Scenes.Register("A", s => built.Add("A"));
        sim.Scenes.Register("B", s => built.Add("B"));
        sim.Scenes.Register("Start", s => s.CreateObject("go").AddComponent<Hooks>().WhenFrame = h =>
        {
            // The second request replaces the first, so the builder of A must not run at all.
            h.Simulation.Scenes.LoadScene("A");
            h.Simulation.Scenes.LoadScene("B");
        });
        sim.Scenes.LoadNow("Start");
        run.Step(1);
        Assert.Equal(new[] { "B" }, built);
        Assert.Equal("B", sim.Scenes.ActiveSceneName);
        // Another frame shows that the request for A was not merely put off and that B is not
        // built again.
        run.Step(1);
        Assert.Equal(new[] { "B" }, built);
    }

    [Fact]
    public void Destroying_a_template_component_from_play_is_refused_and_the_template_keeps_it()
    {
        var template = new GameObject("bullet");
        var plain = template.AddComponent<Plain>();
        using var run = new HeadlessRunner();
        // The gun is in the simulation but plain belongs to a template outside it. Destroying it
        // would change what later spawns are copied from, so the request is logged as an error and
        // has no effect.
        run.Load("T", sim => sim.CreateObject("gun").AddComponent<Hooks>().WhenFrame = h => h.Destroy(plain));
        run.Log.Expect("template");
        run.Step(1);
        Assert.Same(plain, template.GetComponent<Plain>());
        Assert.False(plain.IsDestroyed);
        Assert.Contains(run.Log.Errors, e => e.Contains("'bullet'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_destroyed_by_a_destroyed_handler_goes_in_the_same_frame()
    {
        using var run = new HeadlessRunner();
        FrameOnly? shield = null;
        GameObject? enemy = null;
        run.Load("T", sim =>
        {
            shield = sim.CreateObject("player").AddComponent<FrameOnly>();
            enemy = sim.CreateObject("enemy");
            // This request is made while destruction is already under way, so it has to be picked
            // up in the same pass and not wait for the next frame.
            enemy.AddComponent<Hooks>().WhenDestroyed = h => h.Destroy(shield!);
        });
        run.Step(1);
        run.Simulation.Destroy(enemy);
        run.Step(1);
        Assert.True(shield!.IsDestroyed);
        Assert.Null(shield.GameObject.GetComponent<FrameOnly>());
        run.Step(1);
        // The shield counts the first frame and the one in which the enemy goes, because
        // destruction comes after the frame handlers. The third step adds nothing.
        Assert.Equal(2, shield.Frames);
    }

    [Fact]
    public void Spawning_under_a_template_or_a_destroyed_parent_is_refused_and_leaves_nothing_behind()
    {
        using var run = new HeadlessRunner();
        GameObject? gone = null;
        run.Load("T", sim => gone = sim.CreateObject("gone"));
        var sim = run.Simulation;
        sim.Destroy(gone);
        run.Step(1);
        var template = new GameObject("shot");
        // Taken before the refused calls, so that a copy created and then left behind by a failed
        // spawn would show up as a difference.
        var before = sim.ObjectCount;
        // The holder was never put into a simulation and so counts as a template. The next two
        // calls use a parent that has been destroyed.
        Assert.Throws<InvalidOperationException>(() => sim.Spawn(template, System.Numerics.Vector3.Zero, 0f, new GameObject("holder").Transform));
        Assert.Throws<InvalidOperationException>(() => sim.Spawn(template, System.Numerics.Vector3.Zero, 0f, gone!.Transform));
        Assert.Throws<InvalidOperationException>(() => sim.CreateObject("child", gone!.Transform));
        Assert.Equal(before, sim.ObjectCount);
        Assert.DoesNotContain(sim.AllObjects(), o => o.Name is "shot" or "child");
        var loose = sim.CreateObject("loose");
        // A refused move must leave the object as it was: still active and still without a parent.
        Assert.Throws<InvalidOperationException>(() => loose.Transform.SetParent(gone!.Transform));
        Assert.True(loose.ActiveInHierarchy);
        Assert.Null(loose.Transform.Parent);
    }

    [Fact]
    public void What_a_destroyed_handler_spawns_in_play_lives_on_and_starts_next_frame()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        var blast = new GameObject("blast");
        blast.AddComponent<Recorder>().Label = "blast";
        GameObject? crate = null;
        run.Load("T", sim =>
        {
            crate = sim.CreateObject("crate");
            // The journal is set only after Spawn returns, by which time the copy has been created
            // and enabled. Its recorded lines therefore start at "first".
            crate.AddComponent<Hooks>().WhenDestroyed = h => h.Spawn(blast).GetComponent<Recorder>()!.Journal = journal;
        });
        run.Step(1);
        run.Simulation.Destroy(crate);
        run.Step(1);
        var spawned = run.Simulation.FindByName("blast");
        Assert.NotNull(spawned);
        run.Step(1);
        // Its first frame is the third, which takes two steps at thirty frames a second.
        Assert.Equal(new[] { "first", "step", "step", "frame", "late" }, journal.For("blast"));
    }

    [Fact]
    public void An_object_spawned_under_a_parent_is_already_in_place_when_its_handlers_run()
    {
        using var run = new HeadlessRunner();
        var seen = new List<string>();
        var template = new GameObject("spark");
        var hooks = template.AddComponent<Hooks>();
        // Invariant formatting keeps the expected text the same under cultures that write a
        // decimal comma.
        hooks.WhenCreated = h => seen.Add(FormattableString.Invariant($"created {h.Transform.Position.X:0.##},{h.Transform.Position.Y:0.##} {h.Transform.Rotation:0.##}"));
        hooks.WhenEnabled = h => seen.Add(FormattableString.Invariant($"enabled {h.Transform.Position.X:0.##},{h.Transform.Position.Y:0.##} {h.Transform.Rotation:0.##}"));
        GameObject? gun = null;
        run.Load("T", sim =>
        {
            gun = sim.CreateObject("gun");
            gun.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
            gun.Transform.Rotation = 90f;
        });
        // Position and rotation are meant in world space, though the parent is moved and turned.
        // Read as local values, the rotation would come out as 90 + 30 = 120 instead of 30.
        var spark = run.Simulation.Spawn(template, new System.Numerics.Vector3(5f, 1f, 0f), 30f, gun!.Transform);
        Assert.Equal(new[] { "created 5,1 30", "enabled 5,1 30" }, seen);
        Assert.Same(gun.Transform, spark.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(5f, 1f, 0f), spark.Transform.Position);
        Assert.Equal(30f, spark.Transform.Rotation, 3);
    }
}
