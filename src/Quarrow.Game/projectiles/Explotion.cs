using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// An area blast that acts once, as its object starts: it pushes every body in its radius that no obstacle shelters
/// and hurts what among them can be hurt by a blast (<see cref="IBlastTarget"/>: an enemy, or its raised shield). The damage is the same
/// at any distance, and a collider reached twice is treated twice. It does not remove its own object.
/// </summary>
public sealed class Explotion : Component
{
    /// <summary>Push force per unit of <see cref="power"/>.</summary>
    public const float PushScale = 5f;

    /// <summary>Blast radius in world units.</summary>
    public float radius = 1f;
    /// <summary>Strength of the push; it does not fall off with distance.</summary>
    public float power;
    /// <summary>Layers whose colliders the blast reaches.</summary>
    public LayerMask layerMask;
    /// <summary>Layers that shelter a collider behind them.</summary>
    public LayerMask obstacleMask;
    /// <summary>Damage roll bounds; the upper bound is never rolled.</summary>
    public int maxHitPoints;
    public int minHitPoints;
    [NotData] public int hitPoints;
    /// <summary>Played when the blast goes off, unless the general channel is busy.</summary>
    public AudioClip? explotionSound;

    private readonly List<Collider> reached = new();

    /// <summary>The rolled damage.</summary>
    public int HitPoints => hitPoints;

    protected override void OnEnabled() => Live<Explotion>.Add(this);

    protected override void OnDisabled() => Live<Explotion>.Remove(this);

    protected override void OnFirstFrame()
    {
        hitPoints = Random.Range(minHitPoints, maxHitPoints);
        Explode();
    }

    public void Explode()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound != null && explotionSound != null && !SoundManager.IsBusy(sound.efxSource))
        {
            sound.RandomizeSfx(sound.One(explotionSound));
        }
        var c3 = Transform.Position;
        var c = new Vector2(c3.X, c3.Y);
        var physics = this.Physics();
        physics.OverlapCircle(c, radius, layerMask, reached);
        for (var i = 0; i < reached.Count; i++)
        {
            var k = reached[i];
            var x3 = k.Transform.Position;
            var x = new Vector2(x3.X, x3.Y);
            var toward = x - c;
            var distance = toward.Length();
            // A centre inside a wall (a shot moves before its touch is handled) is sheltered by that wall.
            if (physics.Raycast(c, toward, distance, obstacleMask, fromInside: true)) continue;
            var body = k.GameObject.GetComponent<RigidBody>();
            if (body == null) continue;
            if (distance > 1e-5f) body.AddForce(toward / distance * PushScale * power);
            k.GameObject.GetComponent<IBlastTarget>()?.TakeBlast(hitPoints, x3, k.Transform.Rotation);
        }
    }
}
