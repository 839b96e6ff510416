using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;

namespace Quarrow.Game.Projectiles;

public sealed partial class Bullet
{
    private const float HomingProximity = 7f;

    // Beams and homing shots ask the physics world every step, and a fight has hundreds of shots: the world is looked up
    // once per shot, not once per step.
    private PhysicsWorld? physics;

    private PhysicsWorld World => physics ??= this.Physics();

    /// <summary>Stretches the beam along its facing to the first wall within <paramref name="reach"/> and keeps its impact object at the far end.</summary>
    private void BeamStep(float reach, bool flicker)
    {
        var origin = Transform.Position;
        var f = Facing;
        var length = reach;
        if (reach > 0f && World.Raycast(new Vector2(origin.X, origin.Y), new Vector2(f.X, f.Y), reach, mask, out var hit, fromInside: true))
        {
            length = hit.Distance;
        }
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(length, flicker ? Random.Range(0.3f, 1f) : s.Y, s.Z);

        if (ImpactShown)
        {
            // Asked again every step; the earliest of the delays wins.
            Destroy(newBulletVFX!, Random.Range(minDestroyRange, maxDestroyRange));
        }
        else if (!newBulletVFXCreated && bulletVFX != null)
        {
            var parent = Transform.Parent;
            var at = parent?.Position ?? Transform.Position;
            var rot = parent?.Rotation ?? Transform.Rotation;
            newBulletVFX = Spawn(bulletVFX, at, rot, parent);
            impactUse = newBulletVFX.Use;
            newBulletVFXCreated = true;
        }
        if (ImpactShown)
        {
            newBulletVFX!.Transform.LocalPosition = new Vector3(length, 0f, 0f);
        }
    }

    // The impact object may be pooled: once it has gone, the same object can come back as another shot's end object
    // while the beam still shines, and the beam must neither move nor end that one.
    private int impactUse;

    private bool ImpactShown => newBulletVFX != null && !newBulletVFX.IsDestroyed && newBulletVFX.Use == impactUse;

    /// <summary>
    /// While anything of <see cref="mask"/> is within 7 units, every object with the target tag anywhere in the scene
    /// starts a homing step toward the nearest one; otherwise the rocket flies straight.
    /// </summary>
    private void HomingSearch(string targetTag)
    {
        var p = Transform.Position;
        var near = World.OverlapCircle(new Vector2(p.X, p.Y), HomingProximity, mask) != null;
        var targets = targetTag == "Enemy" ? enemyTargets : playerTargets;
        if (targetTag == "Enemy") IsEnemyAround = near;
        else IsPlayerAround = near;
        if (!near)
        {
            LaunchPush();
            return;
        }
        targets.Clear();
        Simulation.FindObjectsWithTag(targetTag, targets);
        var best = float.PositiveInfinity;
        var steps = 0;
        foreach (var o in targets)
        {
            var d = Vector3.DistanceSquared(o.Transform.Position, p);
            if (d < best)
            {
                best = d;
                currentTarget = o.Transform;
            }
            LaunchPush();
            steps++;
        }
        if (steps > 0) QueueHomingSteps(steps);
    }

    // One homing step starts for every tagged object at every physics step of a search. The steps of one search come due
    // together and all do the same, so they wait as one entry (when, how many) served by a single timed sequence per
    // shot: a crowd of targets would otherwise start a timed sequence per target per step for every rocket in the air.
    private const float HomingStepDelay = 0.2f;

    // Game times closer than this count as the same moment, a little wider than the engine's own waits allow.
    private const double SameMoment = 2e-5;

    // A search every physics step while the first steps wait their 0.2 s: about a dozen entries at most, so a rocket's
    // queue never grows in flight.
    private readonly Queue<(double Due, int Steps)> homingSteps = new(16);
    // Kept by a pooled rocket for its next flight: the server is started again from an empty queue, in its last
    // routine object, as it is within one flight.
    [KeptOnReuse] private Routine? homingServer;
    [KeptOnReuse] private HomingServer? homingSequence;

    private void QueueHomingSteps(int steps)
    {
        var serving = homingServer is { IsRunning: true };
        // Steps whose timed sequence was stopped (the shot was switched off) are gone, as stopped sequences are.
        if (!serving) homingSteps.Clear();
        homingSteps.Enqueue((Time.Time + HomingStepDelay, steps));
        if (serving) return;
        homingSequence ??= new HomingServer(this);
        homingServer = RestartRoutine(homingServer, homingSequence);
    }

    /// <summary>One homing step on its own: after 0.2 s, pull toward the latest target and turn along the velocity.</summary>
    public IEnumerator<Wait> ChangeDirection()
    {
        yield return Wait.ForSeconds(HomingStepDelay);
        HomingStep(1);
    }

    /// <summary>
    /// <paramref name="steps"/> homing steps due at once: each pulls toward the latest target as it is now (nothing when
    /// it is gone) and turns the shot along its velocity, which the pulls change only at the next physics step.
    /// </summary>
    private void HomingStep(int steps)
    {
        var target = currentTarget;
        if (target == null || target.GameObject.IsDestroyed) return;
        var d = target.Position - Transform.Position;
        d.Z = 0f;
        if (d.LengthSquared() > 0f)
        {
            d = Vector3.Normalize(d);
            myRB?.AddForce(new Vector2(d.X, d.Y) * (projectileSpeed * 0.006f * steps));
        }
        if (myRB != null)
        {
            var v = myRB.Velocity;
            Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag is "Walls" or "Shield")
        {
            if (bulletType != BulletType.beamBullet) Destroy(GameObject);
            return;
        }
        Destroy(GameObject, Random.Range(minDestroyRange, maxDestroyRange));
    }

    protected override void OnDestroyed()
    {
        if (bulletVFX == null) return;
        var p = Transform.Position;
        switch (bulletType)
        {
            case BulletType.beamBullet:
            case BulletType.enemyBeamBullet:
                return;
            case BulletType.flameBullet:
            {
                var mark = Spawn(bulletVFX, p, 0f);
                mark.Transform.LocalScale = new Vector3(Random.Range(0.5f, 1f), Random.Range(0.5f, 1f), 1f);
                return;
            }
            default:
                Spawn(bulletVFX, p, Random.Range(0, 360));
                if (bulletType == BulletType.flacBullet)
                {
                    if (explosionVFX != null) Spawn(explosionVFX, p, Transform.Rotation);
                    var spread = Random.Range(0, 360);
                    for (var i = 1; i < hazards.Count; i++) Spawn(bulletVFX, p, spread);
                }
                return;
        }
    }
}
