using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Range;

/// <summary>
/// A practice target of the firing range. It takes player shots as an enemy does, kind by kind (rockets and flak
/// shells hurt only through what they leave, rail slugs and flames in one touch out of three, a beam once), shows
/// each hit's damage, flashes, is knocked back and springs back to its post, and shows the damage it took over the
/// last few seconds as a rate. It never dies.
/// </summary>
public sealed class RangeTarget : Component
{
    /// <summary>Seconds over which the damage rate is averaged.</summary>
    public const int RateWindow = 3;

    /// <summary>Floating damage number template.</summary>
    public GameObject? hitPoint;

    /// <summary>The target's picture, tinted for a moment on every hit.</summary>
    public SpriteRenderer? body;

    /// <summary>Tint of a hit.</summary>
    public Color hitColor = new(1f, 0.55f, 0.5f, 1f);

    /// <summary>Seconds the tint lasts.</summary>
    public float flashTime = 0.08f;

    /// <summary>Pull back to the post, per unit of distance and unit of mass.</summary>
    public float springStrength = 60f;

    /// <summary>Damping of the sway, per unit of speed and unit of mass.</summary>
    public float springDamping = 6f;

    /// <summary>Shows the damage a second over the last few seconds; optional.</summary>
    public TextMesh? rateText;

    /// <summary>Damage taken since the scene started.</summary>
    [NotData] public int damageTaken;

    /// <summary>The chance roll of the latest rail or flame touch, kept for inspection.</summary>
    [NotData] public int createOnce;

    // Blasts already taken; blasts are pooled, so each is remembered for the use it went off in.
    private readonly UseSet<Explotion> felt = new();
    private RigidBody? rb;
    private Vector3 post;
    private float flashLeft;
    private readonly int[] buckets = new int[RateWindow];
    private int bucketSecond = -1;
    private int shownRate = -1;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<RigidBody>();
        post = Transform.Position;
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        var d = post - Transform.Position;
        var v = rb.Velocity;
        rb.AddForce(new Vector2(d.X, d.Y) * springStrength * rb.Mass - v * springDamping * rb.Mass);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != ShotReactions.SideOf(ShotReceiver.PracticeTarget)) return;
        var b = other.GameObject.GetComponent<Bullet>();
        if (b == null) return;
        var reaction = ShotReactions.For(b.bulletType, ShotReceiver.PracticeTarget);
        if (ShotReactions.Hurts(reaction, Random, ref createOnce)) Hit(b.HitPoints);
        ShotReactions.Finish(reaction, other);
        ShotReactions.KnockBack(rb, Transform.Position, other, b);
    }

    /// <summary>Takes <paramref name="damage"/>: the number floats up and the target flashes.</summary>
    public void Hit(int damage)
    {
        damageTaken += damage;
        Bucket()[0] += damage;
        PopUps.Show(this, hitPoint, Transform.Position, Transform.Rotation, PopUps.Damage(damage));
        flashLeft = flashTime;
        if (body != null) body.Color = hitColor;
    }

    protected override void OnFrame()
    {
        FeelBlasts();
        if (flashLeft > 0f)
        {
            flashLeft -= Time.DeltaTime;
            if (flashLeft <= 0f && body != null) body.Color = Color.White;
        }
        Bucket();
        if (rateText == null) return;
        var sum = 0;
        foreach (var v in buckets) sum += v;
        var rate = sum / RateWindow;
        if (rate == shownRate) return;
        shownRate = rate;
        rateText.Text = rate == 0 ? "" : rate.ToString(CultureInfo.InvariantCulture) + "/s";
    }

    /// <summary>
    /// A blast hurts only enemies; a target takes the damage of each blast that has gone off within reach of it and
    /// with no wall between, once, so rockets and flak can be tried here too.
    /// </summary>
    private void FeelBlasts()
    {
        var blasts = Live<Explotion>.In(Simulation);
        if (blasts.Count == 0) return;
        var own = Transform.Position;
        var reach = GetComponent<CircleCollider>()?.Radius ?? 0f;
        for (var i = 0; i < blasts.Count; i++)
        {
            var b = blasts[i];
            // The damage is rolled when the blast goes off.
            if (b.HitPoints <= 0 || !felt.Add(b)) continue;
            if ((b.layerMask & (1 << GameObject.Layer)) == 0) continue;
            var c = b.Transform.Position;
            var toward = new Vector2(own.X - c.X, own.Y - c.Y);
            var distance = toward.Length();
            if (distance > b.radius + reach) continue;
            if (distance > 0f && this.Physics().Raycast(new Vector2(c.X, c.Y), toward, distance, b.obstacleMask, fromInside: true)) continue;
            Hit(b.HitPoints);
        }
    }

    // The bucket of the current second, first in the array; older seconds move down and fall off the end.
    private int[] Bucket()
    {
        var second = (int)Time.Time;
        if (bucketSecond < 0) bucketSecond = second;
        while (bucketSecond < second)
        {
            for (var k = buckets.Length - 1; k > 0; k--) buckets[k] = buckets[k - 1];
            buckets[0] = 0;
            bucketSecond++;
        }
        return buckets;
    }
}
