using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>
/// A body whose colliders are all triggers is moved by the world itself instead of the library. It must fly exactly as
/// the library would fly it: the twin here, in the same place, carries one extra solid collider (both are on a layer that meets nothing) so the
/// library keeps it, and both get the same pushes.
/// </summary>
public class FreeBodyTests
{
    private const int Lonely = 20;

    public sealed class Stepper : Component
    {
        public Action? Step;
        protected internal override void OnPhysicsStep() => Step?.Invoke();
    }

    private sealed class Twins
    {
        public RigidBody Free = null!;
        public RigidBody Held = null!;
    }

    private static (HeadlessRunner Run, Twins Twins) Scene(float drag, float angularDrag)
    {
        var twins = new Twins();
        var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim =>
        {
            for (var l = 0; l < Layers.Count; l++) sim.Physics().Matrix.Ignore(Lonely, l);
            twins.Free = Make(sim, "free", 0f);
            twins.Held = Make(sim, "held", 0f);
            Build.Circle(twins.Held.GameObject, 0.1f).GameObject.Layer = Lonely;
        });
        return (run, twins);

        RigidBody Make(Simulation sim, string name, float y)
        {
            var o = Build.Object(sim, name, 0f, y, layer: Lonely);
            var rb = Build.Body(o, mass: 2f);
            rb.LinearDrag = drag;
            rb.AngularDrag = angularDrag;
            Build.Circle(o, 0.3f, trigger: true);
            return rb;
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.7f, 0.05f)]
    [InlineData(80f, 3f)]
    public void A_trigger_only_body_moves_bit_for_bit_as_the_library_moves_its_twin(float drag, float angularDrag)
    {
        var (run, twins) = Scene(drag, angularDrag);
        using (run)
        {
            run.Step(1);
            Assert.Equal(1, run.Simulation.Physics().FreeBodyCount);
            var steps = 0;
            run.Simulation.CreateObject("pusher").AddComponent<Stepper>().Step = () =>
            {
                steps++;
                foreach (var rb in new[] { twins.Free, twins.Held })
                {
                    // Forces, an impulse, a speed far over the cap, a turn.
                    if (steps % 7 == 1) rb.AddForce(new Vector2(900f, -300f));
                    if (steps == 20) rb.AddImpulse(new Vector2(-5f, 12f));
                    if (steps == 40) rb.Velocity = new Vector2(400f, 10f);
                    if (steps == 60) rb.AngularVelocity = 720f;
                    // Stopped and teleported by game code, then a kinematic move over one step.
                    if (steps == 72)
                    {
                        rb.Velocity = Vector2.Zero;
                        rb.Transform.Position = new Vector3(-3f, 4f, 0f);
                    }
                    if (steps == 78) Assert.Equal(new Vector2(-3f, 4f), rb.Position);
                    if (steps == 80) rb.MovePosition(new Vector2(1f, 1f));
                }
            };
            for (var i = 0; i < 90; i++)
            {
                run.Step(1);
                var f = twins.Free;
                var h = twins.Held;
                Assert.Equal(f.Position.X, h.Position.X);
                Assert.Equal(f.Position.Y, h.Position.Y);
                Assert.Equal(f.Velocity, h.Velocity);
                Assert.Equal(f.Rotation, h.Rotation);
                Assert.Equal(f.AngularVelocity, h.AngularVelocity);
                Assert.Equal(f.Transform.Position.X, f.Position.X);
            }
            Assert.True(steps > 100);
        }
    }

    [Fact]
    public void A_free_body_keeps_its_motion_when_it_gains_a_solid_collider_and_after_losing_it()
    {
        var (run, twins) = Scene(0f, 0f);
        using (run)
        {
            twins.Free.Velocity = new Vector2(3f, 0f);
            twins.Held.Velocity = new Vector2(3f, 0f);
            run.Step(10);
            var solid = Build.Circle(twins.Free.GameObject, 0.1f);
            Assert.Equal(0, run.Simulation.Physics().FreeBodyCount);
            run.Step(10);
            solid.Enabled = false;
            Assert.Equal(1, run.Simulation.Physics().FreeBodyCount);
            run.Step(10);
            Assert.Equal(twins.Held.Position.X, twins.Free.Position.X);
            Assert.Equal(new Vector2(3f, 0f), twins.Free.Velocity);
            Assert.InRange(twins.Free.Position.X, 2.9f, 3.1f);
        }
    }

    [Fact]
    public void A_free_body_is_held_to_the_speed_cap_and_frozen_axes_like_any_other()
    {
        var (run, twins) = Scene(0f, 0f);
        using (run)
        {
            run.Step(1);
            twins.Free.Constraints = BodyConstraints.FreezePositionY;
            twins.Held.Constraints = BodyConstraints.FreezePositionY;
            twins.Free.Velocity = new Vector2(1000f, 1000f);
            twins.Held.Velocity = new Vector2(1000f, 1000f);
            run.Step(3);
            Assert.Equal(twins.Held.Position.X, twins.Free.Position.X);
            Assert.Equal(0f, twins.Free.Position.Y);
            // 0.1 s of steps at the cap of 2 units a step, whatever the asked speed.
            Assert.InRange(twins.Free.Position.X, 9.9f, 10.1f);
        }
    }
}
