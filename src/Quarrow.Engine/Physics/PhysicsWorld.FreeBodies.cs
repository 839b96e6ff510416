using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Bodies whose colliders are all triggers (shots, pick-ups, blasts) never touch anything solid, so the library has
/// nothing to solve for them, yet it would still carry each one through its broad phase and island search every step.
/// Such a body is switched off in the library and moved here instead, by the library's own integration for a body
/// without contacts: the same forces, damping, speed cap and order of operations, on the library's own body state, so
/// it flies exactly as it would there. Queries and trigger searches never used the library's tree, so they see it as
/// before. A body becomes an ordinary one again as soon as it gains a solid collider.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MaxTranslationSquared = nkast.Aether.Physics2D.Settings.MaxTranslation * nkast.Aether.Physics2D.Settings.MaxTranslation;
    private const float MaxRotationSquared = nkast.Aether.Physics2D.Settings.MaxRotation * nkast.Aether.Physics2D.Settings.MaxRotation;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")]
    private static extern ref PVec ForceOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")]
    private static extern ref float TorqueOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")]
    private static extern ref float InverseMassOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")]
    private static extern ref float InverseInertiaOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")]
    private static extern ref PVec LinearVelocityOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")]
    private static extern ref float AngularVelocityOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "C0")]
    private static extern ref PVec StartCentreOf(ref Sweep sweep);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "A0")]
    private static extern ref float StartAngleOf(ref Sweep sweep);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref PTransform TransformOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    /// <summary>The library's private members this world reaches, each with a touch on a scratch body (see <see cref="LibraryFields"/>).</summary>
    internal static IEnumerable<(string Member, Action Touch)> LibraryProbes()
    {
        var world = new World();
        var body = world.CreateBody(bodyType: BodyType.Dynamic);
        return
        [
            ("Body._force", () => _ = ForceOf(body)),
            ("Body._torque", () => _ = TorqueOf(body)),
            ("Body._invMass", () => _ = InverseMassOf(body)),
            ("Body._invI", () => _ = InverseInertiaOf(body)),
            ("Body._linearVelocity", () => _ = LinearVelocityOf(body)),
            ("Body._angularVelocity", () => _ = AngularVelocityOf(body)),
            ("Body._sweep", () => _ = SweepOf(body)),
            ("Sweep.C0", () => _ = StartCentreOf(ref SweepOf(body))),
            ("Sweep.A0", () => _ = StartAngleOf(ref SweepOf(body))),
            ("Body._xf", () => _ = TransformOf(body)),
            ("Body.SynchronizeTransform()", () => SynchronizeTransform(body)),
            ("BodyCollection._list", () => _ = BodiesOf(world.BodyList)),
            ("BodyCollection._generationStamp", () => _ = GenerationOf(world.BodyList)),
        ];
    }

    /// <summary>Bodies moved here rather than by the library.</summary>
    public int FreeBodyCount { get; private set; }

    /// <summary>Works out again whether the body is left to the library or moved here; call after any change of its colliders or kind.</summary>
    private void UpdateFreedom(BodyState state)
    {
        var body = state.Body;
        if (body == null) return;
        var free = state.Rigid != null && state.Moves;
        if (free)
        {
            var own = state.Colliders;
            for (var i = 0; i < own.Count; i++)
            {
                if (!own[i].IsTrigger) { free = false; break; }
            }
        }
        if (free != state.Free)
        {
            state.Free = free;
            FreeBodyCount += free ? 1 : -1;
            RefileOwn(state);
        }
        // A body taken in place is switched off from the start, whatever its record says.
        if (body.Enabled != free) return;
        if (!free) PutInOrder(body, state.Order);
        body.Enabled = !free;
    }

    private void FreeBodyGone(BodyState state)
    {
        if (!state.Free) return;
        state.Free = false;
        FreeBodyCount--;
    }

    /// <summary>One step of a free body, as the library's solver steps a body with no contacts and no joints.</summary>
    private static void IntegrateFreeBody(Body b, float h, PVec gravity)
    {
        ref var sweep = ref SweepOf(b);
        var c = sweep.C;
        var a = sweep.A;
        var v = LinearVelocityOf(b);
        var w = AngularVelocityOf(b);
        StartCentreOf(ref sweep) = c;
        StartAngleOf(ref sweep) = a;
        if (b.BodyType == BodyType.Dynamic)
        {
            v += h * (gravity + InverseMassOf(b) * ForceOf(b));
            w += h * InverseInertiaOf(b) * TorqueOf(b);
            v *= MathF.Max(0.0f, MathF.Min(1.0f - h * b.LinearDamping, 1.0f));
            w *= MathF.Max(0.0f, MathF.Min(1.0f - h * b.AngularDamping, 1.0f));
        }
        var translation = h * v;
        PVec.Dot(ref translation, ref translation, out var travelled);
        if (travelled > MaxTranslationSquared)
        {
            var ratio = nkast.Aether.Physics2D.Settings.MaxTranslation / translation.Length();
            v *= ratio;
        }
        var rotation = h * w;
        if (rotation * rotation > MaxRotationSquared)
        {
            var ratio = nkast.Aether.Physics2D.Settings.MaxRotation / Math.Abs(rotation);
            w *= ratio;
        }
        c += h * v;
        var turned = a + h * w;
        sweep.C = c;
        sweep.A = turned;
        LinearVelocityOf(b) = v;
        AngularVelocityOf(b) = w;
        if (turned != a)
        {
            SynchronizeTransform(b);
            return;
        }
        // Unturned (every shot that keeps its heading): the rotation the library would work out again from the
        // same angle is the one it holds, so only the position follows, as the library places it.
        ref var xf = ref TransformOf(b);
        xf.p = c - Complex.Multiply(ref sweep.LocalCenter, ref xf.q);
        // The library clears the forces of every body, switched off or not, at the end of its step.
    }
}
