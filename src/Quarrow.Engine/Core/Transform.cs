using System.Numerics;

namespace Quarrow.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale of a scene object, relative to its parent.
/// World values compose parent and local ones; scale composes per axis (no skew), which is all a 2D scene needs.
/// </summary>
public sealed class Transform
{
    [KeptOnReuse] private readonly List<Transform> children = new();
    [KeptOnReuse] private Transform? parent;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    [field: KeptOnReuse]
    public GameObject GameObject { get; }

    /// <summary>Bumped on every change of this transform's own values or parent; physics uses it to notice teleports.</summary>
    [field: KeptOnReuse]
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    /// <summary>Rotation about z in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation about z in degrees in world space.</summary>
    public float Rotation
    {
        get => parent == null ? localRotation : parent.Rotation + localRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>The scale in world space, per axis.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's x axis in world space (unit length).</summary>
    public Vector3 Right
    {
        get
        {
            var (s, c) = MathF.SinCos(Rotation * (MathF.PI / 180f));
            return new Vector3(c, s, 0f);
        }
    }

    /// <summary>
    /// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/> together, in one walk up the parents:
    /// asking for each on its own walks the chain again for every level of it.
    /// </summary>
    public void GetWorldPlacement(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (parent == null)
        {
            position = localPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }
        parent.GetWorldPlacement(out var p, out var r, out var k);
        position = p + Rotate(localPosition * k, r);
        rotation = r + localRotation;
        scale = k * localScale;
    }

    /// <summary>The object's y axis in world space (unit length).</summary>
    public Vector3 Up
    {
        get
        {
            var (s, c) = MathF.SinCos(Rotation * (MathF.PI / 180f));
            return new Vector3(-s, c, 0f);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        return Position + Rotate(scaled, Rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Rotate(world - Position, -Rotation);
        var s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Rotate(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the top level).</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Path}' cannot become a child of its own descendant.");
        }
        if (newParent != null && newParent.GameObject.Simulation != GameObject.Simulation)
        {
            throw new InvalidOperationException($"'{GameObject.Path}' and '{newParent.GameObject.Path}' live in different worlds.");
        }
        if (newParent != null && newParent.GameObject.IsDestroyed)
        {
            // Under a destroyed parent the object would stay inactive for good, never found and never destroyed.
            throw new InvalidOperationException($"'{newParent.GameObject.Path}' is destroyed; '{GameObject.Path}' cannot be placed under it.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPosition)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Rotation = worldRot;
            Position = worldPos;
        }
        Version++;
        GameObject.OnParentChanged();
    }

    /// <summary>The direct child with this name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>A pooled object about to be used again starts at the top level, as a fresh clone does.</summary>
    internal void DetachForReuse() => parent = null;

    /// <summary>
    /// Links an object that is being made live under <paramref name="newParent"/>, without the activity and module updates
    /// of <see cref="SetParent"/>: the object is placed first, and its activation afterwards runs the handlers once.
    /// </summary>
    internal void LinkUnderForAttach(Transform newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        Version++;
    }

    public static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
