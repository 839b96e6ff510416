/*
 * Checks that an object pool hands destroyed copies of a template out again in the state of a
 * fresh clone, and that it declines copies or templates it cannot set back. A test names its
 * template to the pool while the scene loads, spawns and dirties a copy, destroys it, steps the
 * runner and spawns again, then compares references to see whether the copy was reused. A
 * destroyed copy rests before it can go out again, so the usual three steps between Destroy and
 * the next Spawn matter. Other tests follow the systems that hold on to copies: physics,
 * animation, routing by use and scene loading.
 */
using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

public class PoolTests
{
    /// <summary>A component with state of every kind a pooled copy must lose between uses.</summary>
    public sealed class Flier : Component
    {
        /// <summary>
        /// The three unmarked public fields are template data: a reused copy takes their values
        /// from the template again, with Marks and Nose pointing at its own child.
        /// </summary>
        public float Speed = 3f;
        public List<GameObject> Marks = new();
        public Transform? Nose;
        /// <summary>
        /// Fields marked NotData are not taken from the template; they go back to what a new
        /// component has, which is 0, zero and null here.
        /// </summary>
        [NotData] public int Hits;
        [NotData] public Vector3 Heading;
        [NotData] public Transform? Target;
        private readonly List<string> log = new();
        private readonly Queue<int> queued = new();
        private int[] ring = new int[4];
        /// <summary>
        /// Starts at a value other than the type's default, so a reset that only wrote 0 would be
        /// noticed.
        /// </summary>
        private double bornAt = double.NegativeInfinity;

        public IReadOnlyList<string> Lines => log;
        public int Queued => queued.Count;
        public int[] Ring => ring;
        public double BornAt => bornAt;

        /// <summary>
        /// Changes each private field, so whatever a reuse fails to set back shows up in the
        /// asserts made before the next first frame.
        /// </summary>
        protected internal override void OnFirstFrame()
        {
            bornAt = Time.Time;
            log.Add("first");
            queued.Enqueue(1);
            ring[0] = 7;
            // Hits counts up from 0 in each use, so the branch is not taken in these tests; it
            // makes ring a field that code assigns outside its initialiser.
            if (Hits > 100) ring = new int[8];
        }

        protected internal override void OnFrame() => Hits++;
    }

    public sealed class Helper
    {
        public int Count;
    }

    /// <summary>Makes a helper of its own at construction: nothing can give a copy its fresh one back.</summary>
    public sealed class KeepsHelper : Component
    {
        /// <summary>
        /// The pool's refusal is expected to name this field: the test looks for "helper" in the
        /// reason, so a rename here must be made there too.
        /// </summary>
        private readonly Helper helper = new();
        public int Count => helper.Count;
    }

    /// <summary>
    /// Builds the template most tests share. Nose and Marks both refer to the template's own child,
    /// so a copy is right only if they lead to the copy's child instead.
    /// </summary>
    private static GameObject FlierTemplate()
    {
        var template = new GameObject("flier") { Tag = "Shot", Layer = 3 };
        var nose = new GameObject("nose");
        nose.Transform.SetParent(template.Transform);
        nose.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var f = template.AddComponent<Flier>();
        f.Nose = nose.Transform;
        f.Marks.Add(nose);
        template.AddComponent<RigidBody>();
        template.AddComponent<CircleCollider>().IsTrigger = true;
        return template;
    }

    /// <summary>
    /// The template is named to the pool inside the Load callback, before the first Spawn, so the
    /// first copy is already a pooled one. The caller owns the runner and must dispose it.
    /// </summary>
    private static HeadlessRunner Run(GameObject template, out Simulation sim)
    {
        var run = new HeadlessRunner();
        run.Load("T", s => s.Pool.Include(t => t == template));
        sim = run.Simulation;
        return run;
    }

    /// <summary>
    /// The renderer of a copy can carry state from having been drawn. Neither a clone of a live
    /// copy nor the next use of a pooled one may start with it.
    /// </summary>
    [Fact]
    public void A_drawn_copy_starts_without_the_drawing_state_of_its_original_and_counts_each_use_it_goes_live()
    {
        var template = new GameObject("spark");
        template.AddComponent<Quarrow.Engine.Rendering.SpriteRenderer>();
        using var run = Run(template, out var sim);
        var first = sim.Spawn(template, Vector3.Zero, 0f);
        run.Step();
        var drawn = first.GetComponent<Quarrow.Engine.Rendering.SpriteRenderer>()!;
        // Any object will do, since the asserts only ask whether the reference has been dropped.
        drawn.DrawingState = new object();
        var lives = drawn.TimesLive;
        Assert.True(lives >= 1);

        // A clone of the live object is a new thing to draw: it must not blend from where its original was.
        var clone = sim.Spawn(first, Vector3.One, 0f);
        Assert.Null(clone.GetComponent<Quarrow.Engine.Rendering.SpriteRenderer>()!.DrawingState);

        sim.Destroy(first);
        run.Step(3);
        var again = sim.Spawn(template, new Vector3(5, 0, 0), 0f);
        Assert.Same(first, again);
        // Its next use is told apart from the last one by the count, not only by the state being dropped.
        Assert.Null(drawn.DrawingState);
        // One more than before: the clone made in between has its own renderer and does not raise
        // this count.
        Assert.Equal(lives + 1, drawn.TimesLive);
    }

    [Fact]
    public void A_destroyed_copy_is_handed_out_again_two_frames_later_set_back_to_its_template()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var first = sim.Spawn(template, new Vector3(2, 1, 0), 30f);
        run.Step(3);
        var f = first.GetComponent<Flier>()!;
        // From here to the change of velocity the test dirties references, data, a child's
        // transform, the tag and the physics state. Each is compared with the template's value
        // after the reuse.
        f.Target = run.Simulation.CreateObject("enemy").Transform;
        f.Heading = Vector3.UnitX;
        f.Speed = 9f;
        f.Marks.Add(first);
        f.Nose!.LocalPosition = new Vector3(4, 4, 0);
        first.Transform.LocalScale = new Vector3(2, 2, 1);
        first.Tag = "Changed";
        first.GetComponent<RigidBody>()!.Velocity = new Vector2(5, 0);
        sim.Destroy(first);
        run.Step();
        Assert.True(first.IsDestroyed);
        // Spare already counts the copy while it rests, so a count of 1 does not mean the next
        // Spawn will get it.
        Assert.Equal(1, sim.Pool.Spare(template));

        // In the frame after its destruction it is still resting; from the one after that it is the next copy.
        run.Step();
        Assert.NotSame(first, sim.Spawn(template, Vector3.Zero, 0f));
        run.Step();
        var again = sim.Spawn(template, new Vector3(-1, -1, 0), 90f);
        Assert.Same(first, again);
        // Three copies were spawned, but only the last came from the pool; the one before it was
        // cloned because first was still resting.
        Assert.Equal(1, sim.Pool.Reused);

        var g = again.GetComponent<Flier>()!;
        Assert.False(again.IsDestroyed);
        Assert.Equal(("Shot", 3, Vector3.One), (again.Tag, again.Layer, again.Transform.LocalScale));
        Assert.Equal(new Vector3(-1, -1, 0), again.Transform.Position);
        Assert.Equal(90f, again.Transform.Rotation);
        Assert.Equal(3f, g.Speed);
        Assert.Null(g.Target);
        Assert.Equal(Vector3.Zero, g.Heading);
        Assert.Same(again.Transform.Find("nose"), g.Nose);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), g.Nose!.LocalPosition);
        // The last use left two entries, the nose and the copy itself. Only the nose from the
        // template may remain.
        Assert.Equal(new[] { g.Nose.GameObject }, g.Marks);
        Assert.Equal(Vector2.Zero, again.GetComponent<RigidBody>()!.Velocity);
        // Found once by its tag and its type, as a new object would be: the registry holds no entry of its last use.
        Assert.Single(sim.FindObjectsWithTag("Shot"), o => o == again);
        Assert.Single(sim.FindObjectsOfType<Flier>(), x => x == g);

        // It lives again from the start: before its first frame it has run nothing of its new use.
        Assert.Equal(0, g.Hits);
        Assert.Empty(g.Lines);
        Assert.Equal(0, g.Queued);
        // The first frame of the last use wrote 7 into slot 0, so four zeros show that the array
        // was cleared.
        Assert.Equal(new int[4], g.Ring);
        Assert.Equal(double.NegativeInfinity, g.BornAt);
        run.Step();
        Assert.Equal(new[] { "first" }, g.Lines);
        Assert.Equal(1, g.Hits);
    }

    /// <summary>
    /// The reused object was first made before the "before" object, but it must run after it: its
    /// place in the order comes from its present use, not from when it was built.
    /// </summary>
    [Fact]
    public void A_reused_copy_runs_its_handlers_once_a_frame_after_the_objects_made_before_it()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var journal = new Journal();
        var a = sim.Spawn(template, Vector3.Zero, 0f);
        sim.Destroy(a);
        run.Step(3);
        var before = sim.CreateObject("before").AddComponent<Recorder>();
        before.Journal = journal;
        before.Label = "before";
        var again = sim.Spawn(template, Vector3.Zero, 0f);
        Assert.Same(a, again);
        var after = again.AddComponent<Recorder>();
        after.Journal = journal;
        after.Label = "after";
        run.Step();
        // Keeps only the frame calls, because the recorders also write lines for other handlers
        // they receive.
        Assert.Equal(new[] { "before:frame", "after:frame" }, journal.Lines.Where(l => l.EndsWith(":frame", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two destroys are asked for, one after a second and one at once. The second frees the copy
    /// for reuse while the first is still pending, and stepping 1.5 s goes past its time.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_of_an_earlier_use_does_not_reach_the_next()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var a = sim.Spawn(template, Vector3.Zero, 0f);
        sim.Destroy(a, 1f);
        sim.Destroy(a);
        run.Step(3);
        var again = sim.Spawn(template, Vector3.Zero, 0f);
        Assert.Same(a, again);
        run.StepSeconds(1.5f);
        Assert.False(again.IsDestroyed);
    }

    /// <summary>
    /// One copy gains a component and the other loses its child, so neither has the template's
    /// shape any more and neither may become a spare.
    /// </summary>
    [Fact]
    public void A_copy_changed_in_play_is_not_taken_back()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var grown = sim.Spawn(template, Vector3.Zero, 0f);
        grown.AddComponent<Plain>();
        var cut = sim.Spawn(template, Vector3.Zero, 0f);
        sim.Destroy(cut.Transform.Find("nose")!.GameObject);
        // Lets the child's destruction take place before the copies themselves are destroyed.
        run.Step();
        sim.Destroy(grown);
        sim.Destroy(cut);
        run.Step(3);
        Assert.Equal(0, sim.Pool.Spare(template));
    }

    [Fact]
    public void A_pooled_trigger_touches_again_in_its_next_use()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var wall = sim.CreateObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var physics = sim.Physics();
        var shot = sim.Spawn(template, Vector3.Zero, 0f);
        run.Step();
        Assert.True(physics.AreTouching(shot.GetComponent<CircleCollider>()!, wall.GetComponent<BoxCollider>()!));
        sim.Destroy(shot);
        run.Step(3);
        // Destroying the shot must also end its touching pair, or the next use would seem to touch
        // the wall already.
        Assert.Equal(0, physics.TouchingPairs);
        // Comes back 10 units away, clear of the wall, so that the later touch can only come from
        // the move to the origin.
        var again = sim.Spawn(template, new Vector3(10, 0, 0), 0f);
        Assert.Same(shot, again);
        run.Step();
        Assert.Equal(0, physics.TouchingPairs);
        again.Transform.Position = Vector3.Zero;
        run.Step();
        Assert.True(physics.AreTouching(again.GetComponent<CircleCollider>()!, wall.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void A_template_whose_state_cannot_be_set_back_is_cloned_as_before()
    {
        var template = new GameObject("helped");
        template.AddComponent<KeepsHelper>();
        // WhyNotReusable gives a reason as text, or null when copies of the template can be set
        // back.
        Assert.Contains("helper", ObjectPool.WhyNotReusable(template));
        Assert.Null(ObjectPool.WhyNotReusable(FlierTemplate()));
        using var run = Run(template, out var sim);
        // Run did name this template to the pool, but that is not enough for one that cannot be
        // set back. Spawn still works and clones each time.
        Assert.False(sim.Pool.Pools(template));
        var a = sim.Spawn(template, Vector3.Zero, 0f);
        sim.Destroy(a);
        run.Step(3);
        Assert.NotSame(a, sim.Spawn(template, Vector3.Zero, 0f));
    }
    [Fact]
    public void A_scene_load_empties_the_pool_of_the_copies_the_old_scene_used()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        sim.Scenes.Register("U", _ => { });
        var spent = sim.Spawn(template, Vector3.Zero, 0f);
        // The spent copy now refers to an object of the old scene, as a spare kept over the load
        // would go on doing.
        spent.GetComponent<Flier>()!.Target = sim.CreateObject("enemy").Transform;
        sim.Destroy(spent);
        // Still flying when the scene goes: the unload itself destroys it.
        var flying = sim.Spawn(template, Vector3.Zero, 0f);
        run.Step(3);
        Assert.Equal(1, sim.Pool.Spare(template));

        sim.Scenes.LoadScene("U");
        run.Step(3);
        Assert.True(flying.IsDestroyed);
        // Neither the copy that was resting nor the one destroyed by the unload may be left as a
        // spare.
        Assert.Equal(0, sim.Pool.Spare(template));
        var fresh = sim.Spawn(template, Vector3.Zero, 0f);
        Assert.NotSame(spent, fresh);
        Assert.NotSame(flying, fresh);
        Assert.Equal(0, sim.Pool.Reused);

        // The new scene's own copies are pooled as before.
        sim.Destroy(fresh);
        run.Step(3);
        // The choice of templates outlives the load, although the spares do not: this copy is
        // reused without a second Include.
        Assert.Same(fresh, sim.Spawn(template, Vector3.Zero, 0f));
    }

    [Fact]
    public void A_use_set_forgets_a_copy_once_it_is_destroyed_or_in_its_next_use()
    {
        var template = FlierTemplate();
        using var run = Run(template, out var sim);
        var seen = new UseSet<CircleCollider>();
        var shot = sim.Spawn(template, Vector3.Zero, 0f);
        var c = shot.GetComponent<CircleCollider>()!;
        Assert.True(seen.Add(c));
        Assert.False(seen.Add(c));
        Assert.True(seen.Contains(c));

        // Destroyed and used again with no word to the set: the entry of the last use does not count.
        sim.Destroy(shot);
        run.Step();
        // Contains already says no once the copy is destroyed, before it has been handed out
        // again.
        Assert.False(seen.Contains(c));
        run.Step(2);
        Assert.Same(shot, sim.Spawn(template, Vector3.Zero, 0f));
        Assert.False(seen.Contains(c));
        Assert.True(seen.Add(c));
        Assert.True(seen.Contains(c));
        Assert.True(seen.Remove(c));
        Assert.False(seen.Contains(c));

        // Stale entries go as others are added, so a set held for a whole run does not grow with every shot.
        var others = Enumerable.Range(0, 5).Select(_ => sim.Spawn(template, Vector3.Zero, 0f)).ToList();
        foreach (var o in others) seen.Add(o.GetComponent<CircleCollider>()!);
        foreach (var o in others) sim.Destroy(o);
        run.Step();
        // The entry of c was removed above, so the set holds only the five stale ones here. After
        // this Add the count is 1, not 6, so adding swept them out.
        seen.Add(c);
        Assert.Equal(1, seen.Count);
    }
    /// <summary>
    /// Makes a controller with a single state whose clip takes the x scale of the child "nose" from
    /// 1 to the given value in one second. The raw string starts with two dollar signs, so single
    /// braces are plain JSON and only the doubled ones insert a value.
    /// </summary>
    private static AnimatorController Scaling(string name, float to) => AnimatorControllerLoader.FromJson($$"""
        { "states": [ { "name": "S", "clip": "c" } ],
          "clips": { "c": { "length": 1, "curves": [ { "path": "nose", "component": "Transform", "property": "LocalScale.x", "keys": [ [0, 1], [1, {{to}}] ] } ] } } }
        """, name);

    /// <summary>
    /// The two expected ranges, 1.2 to 3 and 0.5 to 0.95, do not overlap and leave out the resting
    /// scale of 1. The scale alone therefore tells which controller is playing, or that none is.
    /// </summary>
    [Fact]
    public void A_reused_animator_animates_its_own_copy_again_whatever_its_last_use_played()
    {
        var template = FlierTemplate();
        var grow = Scaling("grow", 3f);
        template.AddComponent<Animator>().Controller = grow;
        using var run = Run(template, out var sim);
        var first = sim.Spawn(template, Vector3.Zero, 0f);
        var nose = first.Transform.Find("nose")!;
        run.Step(10);
        Assert.InRange(nose.LocalScale.X, 1.2f, 3f);
        // Its last use switched to another controller.
        first.GetComponent<Animator>()!.Controller = Scaling("shrink", 0.5f);
        run.Step(10);
        Assert.InRange(nose.LocalScale.X, 0.5f, 0.95f);
        sim.Destroy(first);
        run.Step(3);

        var again = sim.Spawn(template, Vector3.Zero, 0f);
        Assert.Same(first, again);
        Assert.Same(grow, again.GetComponent<Animator>()!.Controller);
        run.Step(10);
        Assert.InRange(nose.LocalScale.X, 1.2f, 3f);
        // A third use shows that the animator still drives the nose after having been set back
        // more than once.
        sim.Destroy(again);
        run.Step(3);
        Assert.Same(first, sim.Spawn(template, Vector3.Zero, 0f));
        run.Step(10);
        Assert.InRange(nose.LocalScale.X, 1.2f, 3f);
    }

    [Fact]
    public void A_pool_that_keeps_spares_ahead_clones_a_batch_when_demand_outruns_it_and_hands_them_out_as_fresh_copies()
    {
        var template = FlierTemplate();
        using var run = new HeadlessRunner();
        run.Load("T", s => s.Pool.Include(t => t == template, sparesAhead: true));
        var sim = run.Simulation;

        var first = sim.Spawn(template, Vector3.Zero, 0f);
        // The first spawn finds no spare, so it clones, and a batch is made behind it. The next
        // assert shows that this batch is 2.
        Assert.Equal(ObjectPool.SpareBatch(1), sim.Pool.MadeAhead);
        Assert.Equal(2, sim.Pool.Spare(template));
        var spares = new[] { sim.Spawn(template, new Vector3(1, 0, 0), 10f), sim.Spawn(template, new Vector3(2, 0, 0), 20f) };
        // Spares count as reused when they go out, even though these two have had no earlier use.
        Assert.Equal(2, sim.Pool.Reused);
        Assert.Equal(2, sim.Pool.MadeAhead);
        run.Step(2);
        // Pairs each spare with its index, so the expected x position is 1 for the first and 2 for
        // the second.
        foreach (var (copy, i) in spares.Select((c, i) => (c, i)))
        {
            Assert.NotSame(first, copy);
            var f = copy.GetComponent<Flier>()!;
            Assert.Equal(new Vector3(1 + i, 0, 0), copy.Transform.Position);
            Assert.Equal(3f, f.Speed);
            Assert.Same(copy.Transform.Find("nose"), f.Nose);
            Assert.Same(copy.Transform.Find("nose")!.GameObject, f.Marks.Single());
            Assert.Equal(new[] { "first" }, f.Lines);
            Assert.True(copy.GetComponent<CircleCollider>()!.IsSimulated);
        }

        // Out of spares: the next spawn clones, and a new batch is made behind it.
        sim.Spawn(template, Vector3.Zero, 0f);
        Assert.Equal(2 + ObjectPool.SpareBatch(4), sim.Pool.MadeAhead);

        // A copy that came back goes out before the spares that never were used.
        sim.Destroy(first);
        run.Step(3);
        Assert.Same(first, sim.Spawn(template, Vector3.Zero, 0f));
        // The returned copy was used for this spawn, so the batch made ahead is still whole.
        Assert.Equal(ObjectPool.SpareBatch(4), sim.Pool.Spare(template));
    }
}
