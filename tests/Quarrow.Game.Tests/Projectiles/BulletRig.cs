/*
 * Builds the pieces that the bullet tests put together. Template and EndObject make objects
 * outside any simulation, to be copied by a spawn; Wall and Target place theirs in the given
 * simulation straight away. Fire spawns a template and hands back the copy's Bullet. The default
 * numbers are part of the tests' arithmetic, so changing one changes expected results elsewhere.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Projectiles;

/// <summary>Small scene pieces for bullet tests: bullet templates, walls, targets, end-object templates.</summary>
internal static class BulletRig
{
    /// <summary>
    /// Layer numbers are bit positions: Template shifts 1 by each to build the bullet's mask, 256 +
    /// 512 = 768.
    /// </summary>
    public const int WallLayer = 8;
    public const int EnemyLayer = 9;

    public static GameObject Template(BulletType type, float speed = 10f, string tag = "Bullet", float mass = 0.1f)
    {
        var t = new GameObject("bullet-" + type) { Tag = tag };
        var rb = t.AddComponent<RigidBody>();
        rb.Mass = mass;
        t.AddComponent<CircleCollider>().Radius = 0.1f;
        t.GetComponent<CircleCollider>()!.IsTrigger = true;
        var b = t.AddComponent<Bullet>();
        b.bulletType = type;
        b.projectileSpeed = speed;
        b.minHitPoints = 3;
        b.maxHitPoints = 5;
        b.minDestroyRange = 0.2f;
        b.maxDestroyRange = 0.4f;
        b.knockBackForce = 1f;
        b.mask = 1 << WallLayer | 1 << EnemyLayer;
        // Tests count end objects by this name, so it must differ from the names of other scene
        // objects.
        b.bulletVFX = EndObject("vfx");
        return t;
    }

    public static GameObject EndObject(string name)
    {
        var e = new GameObject(name) { Tag = "Vfx" };
        return e;
    }

    /// <summary>
    /// The position is the centre: a wall at x 4.5 with the default width covers 4 to 5.
    /// </summary>
    public static GameObject Wall(Simulation sim, float x, float y, float w = 1f, float h = 4f)
    {
        var wall = sim.CreateObject("wall");
        wall.Tag = "Walls";
        wall.Layer = WallLayer;
        wall.Transform.Position = new Vector3(x, y, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector2(w, h);
        return wall;
    }

    /// <summary>A dynamic target with a trigger, like an enemy's hit box.</summary>
    public static GameObject Target(Simulation sim, float x, float y, string tag = "Enemy")
    {
        var e = sim.CreateObject("target-" + tag);
        e.Tag = tag;
        // The layer stays the same whatever the tag. A target tagged "Untagged" is therefore
        // noticed through the mask but never chosen by tag, which the homing tests depend on.
        e.Layer = EnemyLayer;
        e.Transform.Position = new Vector3(x, y, 0);
        var rb = e.AddComponent<RigidBody>();
        rb.Mass = 1000f;
        var c = e.AddComponent<CircleCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        return e;
    }

    public static Bullet Fire(Simulation sim, GameObject template, float x = 0, float y = 0, float degrees = 0, int number = 0)
    {
        var o = sim.Spawn(template, new Vector3(x, y, 0), degrees);
        var b = o.GetComponent<Bullet>()!;
        // Set on the copy after spawning and before the next step, which is when the fan push
        // reads it.
        b.bulletNumber = number;
        return b;
    }

    /// <summary>
    /// Switches the circle off and leaves it in place. Call it on the template before spawning, so
    /// that the copy starts without it.
    /// </summary>
    public static void RemoveCircleForTest(this GameObject template)
    {
        var c = template.GetComponent<CircleCollider>()!;
        c.Enabled = false;
    }

    public static int Count(Simulation sim, string name) => sim.AllObjects().Count(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Gives degrees from -180 to 180, counted from +x: a velocity of (0, 2) gives 90. A bullet at
    /// rest gives 0.
    /// </summary>
    public static float Heading(Bullet b)
    {
        var v = b.myRB!.Velocity;
        return MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
    }
}
