/*
 * Checks how game objects are cloned, destroyed and found, by running a headless simulation and
 * asserting on what it leaves behind. Objects come either from a bare template handed to Spawn or
 * straight from CreateObject, in the Load callback or on the loaded simulation. Stepping the
 * runner moves frames on, which is what carries out deferred work such as destruction, so the
 * asserts depend on how many steps came before them. Each test makes and disposes its own runner,
 * so no simulation is shared between them.
 */
using System.Numerics;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void A_clone_points_into_itself_copies_data_and_starts_runtime_state_afresh()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("enemy") { Tag = "Enemy", Layer = 9 };
        var gun = new GameObject("gun");
        gun.Transform.SetParent(template.Transform);
        var plain = gun.AddComponent<Plain>();
        plain.Value = 7;
        // Linker holds one reference of each kind: to an object, a transform, a component, a list
        // entry and a field of a nested settings object. All of them point at gun, which lies
        // inside the template, so each has to be turned to the clone's own gun.
        var link = template.AddComponent<Linker>();
        link.Target = gun;
        link.TargetTransform = gun.Transform;
        link.TargetComponent = plain;
        // One entry lies inside the template and one outside it. The clone must swap the first for
        // its own gun and keep the second as it is.
        link.Many = new List<GameObject> { gun, outside };
        link.Numbers = new[] { 1, 2 };
        link.Nested = new Linker.Settings { Speed = 3, Marker = gun };
        // Runtime is marked NotData, so the clone must read 0 here and not 99.
        link.Runtime = 99;

        using var run = new HeadlessRunner();
        GameObject? clone = null;
        run.Load("T", sim => clone = sim.Spawn(template, new Vector3(5, 6, 0), 90));

        var c = clone!.GetComponent<Linker>()!;
        var cloneGun = clone.Transform.Find("gun")!.GameObject;
        Assert.NotSame(gun, cloneGun);
        Assert.Same(cloneGun, c.Target);
        Assert.Same(cloneGun.Transform, c.TargetTransform);
        Assert.Same(cloneGun.GetComponent<Plain>(), c.TargetComponent);
        Assert.Equal(7, c.TargetComponent!.Value);
        Assert.Equal(new[] { cloneGun, outside }, c.Many);
        Assert.Same(cloneGun, c.Nested.Marker);
        Assert.Equal(3, c.Nested.Speed);
        Assert.Equal(0, c.Runtime);
        Assert.Equal(("Enemy", 9), (clone.Tag, clone.Layer));
        Assert.Equal(new Vector3(5, 6, 0), clone.Transform.Position);

        // Play changes the clone, never the template.
        c.Numbers[0] = 42;
        // Clearing the clone's list would empty the template's too if both held the same list; the
        // count of 2 below shows they do not.
        c.Many.Clear();
        c.Nested.Speed = 8;
        Assert.Equal(1, link.Numbers[0]);
        Assert.Equal(2, link.Many.Count);
        Assert.Equal(3, link.Nested.Speed);
        Assert.True(template.IsTemplate);
    }

    /// <summary>
    /// Frames last 0.1 s here, so the delay of 0.35 s ends between the third and the fourth running
    /// frame. One step, ten steps at time scale 0 and two more steps make 0.3 s of game time, which
    /// is too early; the last two make 0.5 s.
    /// </summary>
    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_or_after_a_delay_in_game_time()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner(framesPerSecond: 10);
        GameObject? now = null, later = null;
        run.Load("T", sim =>
        {
            now = sim.CreateObject("now");
            var child = sim.CreateObject("child", now.Transform);
            var r = child.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "child";
            later = sim.CreateObject("later");
        });
        run.Simulation.Destroy(now);
        // Destroy only asks for the destruction. The object stays whole until a step reaches the
        // end of the frame.
        Assert.False(now!.IsDestroyed);
        run.Simulation.Destroy(later, 0.35f);
        run.Step(1);
        Assert.True(now.IsDestroyed);
        // Only the parent was destroyed by the test, so this line shows that a child goes with it
        // and still gets its handler call.
        Assert.Contains("destroyed", journal.For("child"));
        Assert.Null(run.Simulation.FindByName("child"));

        run.Simulation.Time.TimeScale = 0;
        run.Step(10);
        Assert.False(later!.IsDestroyed);
        run.Simulation.Time.TimeScale = 1;
        run.Step(2);
        Assert.False(later.IsDestroyed);
        run.Step(2);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Finds_see_active_objects_only_in_creation_order()
    {
        using var run = new HeadlessRunner();
        run.Load("T", sim =>
        {
            for (var i = 0; i < 4; i++)
            {
                var o = sim.CreateObject("e" + i);
                o.Tag = "Enemy";
                o.AddComponent<Plain>().Value = i;
            }
            // Switched off after all four exist, so e1 is missing from the finds because it is
            // inactive and not because it was never registered.
            sim.FindByName("e1")!.SetActive(false);
        });
        var sim = run.Simulation;
        Assert.Equal(new[] { "e0", "e2", "e3" }, sim.FindObjectsWithTag("Enemy").Select(o => o.Name));
        Assert.Equal(new[] { 0, 2, 3 }, sim.FindObjectsOfType<Plain>().Select(p => p.Value));
        Assert.Equal(0, sim.FindObjectOfType<Plain>()!.Value);
        Assert.Null(sim.FindByName("e1"));

        // A re-tagged object keeps its place in creation order.
        var e0 = sim.FindByName("e0")!;
        e0.Tag = "Untagged";
        e0.Tag = "Enemy";
        Assert.Equal("e0", sim.FindWithTag("Enemy")!.Name);
        sim.Destroy(e0);
        run.Step(1);
        // With e0 destroyed and e1 inactive, the earliest object still to be found is e2.
        Assert.Equal("e2", sim.FindWithTag("Enemy")!.Name);
    }

    /// <summary>
    /// The tree is root over a and b, with a1 under a. Plain sits on a1 with value 1 and on b with
    /// value 2, so a depth-first walk meets 1 first, while a search level by level would meet b
    /// first and give 2.
    /// </summary>
    [Fact]
    public void Component_lookups_walk_children_depth_first_and_parents_upward()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var a1 = new GameObject("a1");
        var b = new GameObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        a1.AddComponent<Plain>().Value = 1;
        b.AddComponent<Plain>().Value = 2;
        root.AddComponent<Linker>();
        using var run = new HeadlessRunner();
        GameObject? live = null;
        run.Load("T", sim => live = sim.Spawn(root));

        Assert.Equal(1, live!.GetComponentInChildren<Plain>()!.Value);
        Assert.Equal(new[] { 1, 2 }, live.GetComponentsInChildren<Plain>().Select(p => p.Value));
        var asked = new List<int>();
        // The predicate notes each value it is asked about, which shows both the order of the walk
        // and where it stops.
        Assert.Equal(2, live.GetComponentInChildren<Plain>(p => { asked.Add(p.Value); return p.Value == 2; })!.Value);
        Assert.Equal(new[] { 1, 2 }, asked);
        asked.Clear();
        Assert.Equal(1, live.GetComponentInChildren<Plain>(p => { asked.Add(p.Value); return true; })!.Value);
        // A match on the first candidate ends the walk, so b is not asked about.
        Assert.Equal(new[] { 1 }, asked);
        Assert.Null(live.GetComponentInChildren<Plain>(p => p.Value == 3));
        var liveA1 = live.Transform.Find("a/a1")!.GameObject;
        Assert.NotNull(liveA1.GetComponentInParent<Linker>());
        // Only a is switched off, yet a1 below it drops out of the lookups too, which leaves b as
        // the first match.
        live.Transform.Find("a")!.GameObject.SetActive(false);
        Assert.Equal(2, live.GetComponentInChildren<Plain>()!.Value);
        Assert.Equal(1, live.GetComponentInChildren<Plain>(includeInactive: true)!.Value);
        // A predicate does not widen the search: the inactive a1 is found only with
        // includeInactive.
        Assert.Null(live.GetComponentInChildren<Plain>(p => p.Value == 1));
        Assert.Equal(1, live.GetComponentInChildren<Plain>(p => p.Value == 1, includeInactive: true)!.Value);
    }

    [Fact]
    public void A_sweep_before_a_pooled_copy_is_used_again_drops_every_destroyed_object_however_early_it_was_made()
    {
        var template = new GameObject("shot") { Tag = "Shot" };
        using var run = new HeadlessRunner();
        run.Load("T", s => s.Pool.Include(t => t == template));
        var sim = run.Simulation;
        var enemies = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var o = sim.CreateObject("e" + i);
            o.Tag = "Enemy";
            enemies.Add(o);
        }
        var shots = Enumerable.Range(0, 30).Select(_ => sim.Spawn(template)).ToList();
        run.Step(1);
        // The first enemy made and one from the middle go in the same frame as every shot, made long after them.
        sim.Destroy(enemies[0]);
        sim.Destroy(enemies[20]);
        foreach (var shot in shots) sim.Destroy(shot);
        // Gives the destroyed shots the frames they must rest before the pool hands one out again.
        run.Step(3);

        var again = sim.Spawn(template);
        Assert.Contains(again, shots);
        Assert.DoesNotContain(sim.Registry.All, o => o.IsDestroyed);
        Assert.DoesNotContain(sim.Registry.WithTag("Enemy"), o => o.IsDestroyed);
        Assert.DoesNotContain(sim.Registry.WithTag("Shot"), o => o.IsDestroyed);
        Assert.Equal(enemies.Where((_, i) => i != 0 && i != 20), sim.FindObjectsWithTag("Enemy"));
        // The reused copy is alive again, so an entry left from its last use would pass the
        // IsDestroyed checks above. Such an entry would show here, as the same object listed
        // twice.
        Assert.Equal(new[] { again }, sim.FindObjectsWithTag("Shot"));
        Assert.Equal(sim.Registry.All.Count, sim.ObjectCount);
    }

    /// <summary>
    /// Each round adds 40 objects and destroys every other one of those alive, so survivors of
    /// several rounds mix with new ones: 20 are left after the first round and 30 after the second.
    /// </summary>
    [Fact]
    public void Finds_by_tag_stay_in_creation_order_while_many_tagged_objects_come_and_go()
    {
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        var alive = new List<GameObject>();
        run.Load("T", _ => { });
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                var o = sim.CreateObject($"shot{round}-{i}");
                o.Tag = "EnemyBullet";
                alive.Add(o);
            }
            // Destroy every other one, and re-tag a few of the living back and forth.
            foreach (var o in alive.Where((_, k) => k % 2 == 0).ToList())
            {
                sim.Destroy(o);
                // The loop walks a copy made by ToList, so taking items out of alive here does not
                // break the enumeration.
                alive.Remove(o);
            }
            // The oldest survivor loses its tag and gets it back. If a re-tagged object went to
            // the end of its tag's list, both asserts below would fail.
            alive[0].Tag = "Untagged";
            alive[0].Tag = "EnemyBullet";
            run.Step(1);
            Assert.Equal(alive.OrderBy(o => o.CreationIndex).Select(o => o.Name), sim.FindObjectsWithTag("EnemyBullet").Select(o => o.Name));
            Assert.Same(alive.MinBy(o => o.CreationIndex), sim.FindWithTag("EnemyBullet"));
        }
    }
}
