/*
 * Builds one scene that keeps handlers, a routine, a repeating call, a body, a trigger zone and
 * physics queries busy together, and checks that its frames allocate nothing. Busy does the work
 * of each frame and counts it. The test wires up its targets while the scene loads, runs ninety
 * frames, takes the figure from AllocationTests.Allocated, and then reads the counters and result
 * lists to show that the work really ran.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Tests.Input;
using Quarrow.Engine.Tests.Physics;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

/// <summary>
/// Sharing a collection name makes xUnit run this class in turn with the other tests of that
/// collection, not in parallel with them.
/// </summary>
[Collection(nameof(AllocationTests))]
public class FrameAllocationTests
{
    private sealed class Busy : Component
    {
        public readonly List<GameObject> Found = new();
        public readonly List<Collider> Near = new();
        public readonly List<RaycastHit> Crossed = new();
        public int RayHits;
        public RigidBody? Body;
        public FrameOnly? Toggled;
        public GameObject? Blinker;
        public int Steps, Lates, Calls;
        private bool flag;
        private Func<bool>? condition;

        protected internal override void OnFirstFrame()
        {
            // Built once and kept in a field: the lambda reads flag and so captures this, and
            // writing it inside the loop of Waits would create a new delegate on each pass.
            condition = () => flag;
            StartRoutine(Waits());
            ScheduleRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Body?.AddForce(new Vector2(0.1f, 0f));
        }

        protected internal override void OnFrame()
        {
            // Clear keeps the list's capacity, so refilling it with the same three enemies needs
            // no new array.
            Found.Clear();
            Simulation.FindObjectsWithTag("Enemy", Found);
            flag = !flag;
            if (Toggled != null) Toggled.Enabled = !Toggled.Enabled;
            Blinker?.SetActive(!Blinker.ActiveSelf);
            var world = PhysicsWorld.Of(Simulation);
            world.OverlapCircle(Vector2.Zero, 3f, PhysicsWorld.AllLayers, Near);
            // The ray starts at y = 5 and reaches down to y = -15, past the wall at -1.5. The zone
            // around its start is a trigger and is left out.
            if (world.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 20f, PhysicsWorld.AllLayers, out _, includeTriggers: false)) RayHits++;
            world.RaycastAll(new Vector2(-15f, -1.5f), Vector2.UnitX, 40f, PhysicsWorld.AllLayers, Crossed);
        }

        protected internal override void OnLateFrame() => Lates++;

        public void Tick() => Calls++;

        private IEnumerator<Wait> Waits()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.05f);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
                yield return Wait.ForRealSeconds(0.05f);
                yield return Wait.Until(condition!);
            }
        }
    }

    [Fact]
    public void A_running_scene_of_handlers_routines_scheduled_calls_bodies_triggers_and_queries_allocates_nothing_per_frame()
    {
        using var run = new HeadlessRunner();
        Busy? busy = null;
        var zoneFrames = 0;
        run.Load("T", sim =>
        {
            var host = sim.CreateObject("host");
            busy = host.AddComponent<Busy>();
            for (var i = 0; i < 3; i++) sim.CreateObject("enemy" + i).Tag = "Enemy";
            busy.Toggled = sim.CreateObject("toggled").AddComponent<FrameOnly>();
            busy.Blinker = sim.CreateObject("blinker");
            busy.Blinker.AddComponent<FrameOnly>();

            var mover = Build.Object(sim, "mover", 0f, 0f);
            busy.Body = Build.Body(mover);
            Build.Circle(mover, 0.5f);
            var zone = Build.Object(sim, "zone", 0f, 0f);
            Build.Box(zone, 50f, 50f, trigger: true);
            var log = Build.Log(zone, new List<string>(), "zone");
            log.Lines = null;
            zone.AddComponent<Hooks>().WhenFrame = _ => zoneFrames++;
            var wall = Build.Object(sim, "wall", 0f, -1.5f);
            Build.Box(wall, 20f, 1f);
        });
        // Running ninety frames first lets the lists reach their working size and one-time set-up
        // finish before anything is measured.
        run.Step(90);
        Assert.Equal(0, AllocationTests.Allocated(run));
        // An idle scene would allocate nothing too, so the checks from here on demand evidence of
        // the work.
        Assert.True(busy!.Calls > 0 && busy.Steps > 0 && busy.Lates > 0 && zoneFrames > 0);
        Assert.Equal(3, busy.Found.Count);
        Assert.True(busy.Near.Count >= 2 && busy.Crossed.Count >= 1 && busy.RayHits > 0);
        Assert.Equal(1, run.Simulation.RunningRoutines);
        Assert.True(PhysicsWorld.Of(run.Simulation).TouchingPairs > 0);
    }
}
