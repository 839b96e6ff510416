using System.Numerics;

namespace Quarrow.Engine.Interface;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own rectangle), the anchored position (pivot relative to the anchors) and the size delta (size
/// beyond the anchors' span). It places the object's <see cref="Transform"/>, so world positions of interface objects are
/// screen pixels. Moving the transform directly is taken over as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    // What the last layout wrote into the transform; any other value there was set by someone else.
    private Vector3 writtenPosition;
    private bool placed;

    /// <summary>Lower left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Adopt(); anchorMin = value; Place(); }
    }

    /// <summary>Upper right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Adopt(); anchorMax = value; Place(); }
    }

    /// <summary>The point of this rectangle that the anchored position places, as a fraction of it (0, 0 bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { Adopt(); pivot = value; Place(); }
    }

    /// <summary>Size beyond the span of the anchors, in reference units (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Adopt(); sizeDelta = value; Place(); }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return anchoredPosition;
        }
        set
        {
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The rectangle's size in its own units. A root canvas's rectangle is the screen in reference units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas();
            if (canvas != null) return canvas.Size;
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Width in the rectangle's own units.</summary>
    public float Width => Size.X;
    /// <summary>Height in the rectangle's own units.</summary>
    public float Height => Size.Y;

    /// <summary>
    /// The size in world units, after the scale of the object and its parents: screen pixels under a canvas, so it can
    /// be compared with pointer positions whatever the window's size.
    /// </summary>
    public Vector2 WorldSize
    {
        get
        {
            Layout();
            var s = Transform.LossyScale;
            return Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The rectangle's lower left corner relative to the pivot, in its own units.</summary>
    public Vector2 RectMin => -pivot * Size;

    /// <summary>The parent's rectangle, or null at the top or under an object without one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>World position of the pivot (screen pixels under a canvas); setting it moves the anchored position.</summary>
    [NotData]
    public Vector3 Position
    {
        get
        {
            Layout();
            return Transform.Position;
        }
        set
        {
            Layout();
            Transform.Position = value;
            Adopt();
        }
    }

    /// <summary>
    /// Writes the four world corners (screen pixels under a canvas) into <paramref name="corners"/>: bottom left, top
    /// left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Layout();
        var size = Size;
        var min = -pivot * size;
        var max = min + size;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(min.X, min.Y, 0f));
        corners[1] = t.TransformPoint(new Vector3(min.X, max.Y, 0f));
        corners[2] = t.TransformPoint(new Vector3(max.X, max.Y, 0f));
        corners[3] = t.TransformPoint(new Vector3(max.X, min.Y, 0f));
    }

    /// <summary>
    /// Converts a screen point into this rectangle's own units, relative to its pivot. False when the rectangle is
    /// squashed flat (a zero scale), where no point maps back.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Layout();
        return ToLocal(screen, out local);
    }

    private bool ToLocal(Vector2 screen, out Vector2 local)
    {
        var s = Transform.LossyScale;
        if (s.X == 0f || s.Y == 0f)
        {
            local = default;
            return false;
        }
        var p = Transform.InverseTransformPoint(new Vector3(screen, Transform.Position.Z));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Layout();
        return ContainsLaidOut(screen);
    }

    /// <summary>As <see cref="ContainsScreenPoint"/>, trusting that the interface was just laid out.</summary>
    internal bool ContainsLaidOut(Vector2 screen)
    {
        if (!ToLocal(screen, out var p)) return false;
        var size = Size;
        var min = -pivot * size;
        var max = min + size;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The rectangle's centre in world space (screen pixels under a canvas).</summary>
    public Vector3 WorldCentre
    {
        get
        {
            Layout();
            var size = Size;
            var c = -pivot * size + size * 0.5f;
            return Transform.TransformPoint(new Vector3(c.X, c.Y, 0f));
        }
    }

    /// <summary>Places this rectangle and every rectangle above it from their data, top down.</summary>
    public void Layout()
    {
        ParentRect?.Layout();
        Adopt();
        Place();
    }

    protected internal override void OnCreated()
    {
        InterfaceSystem.Of(Simulation).Add(this);
        Layout();
    }

    protected internal override void OnDestroyed() => GameObject.Simulation?.Module<InterfaceSystem>()?.Remove(this);

    /// <summary>The anchors' reference point for the pivot, in the parent's units relative to the parent's pivot.</summary>
    private Vector2 AnchorReference(RectTransform? parent, Vector2 parentSize)
    {
        if (parent == null) return Vector2.Zero;
        var parentMin = -parent.pivot * parentSize;
        return parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    private Canvas? RootCanvas()
    {
        var canvas = GetComponent<Canvas>();
        return canvas != null && canvas.IsRoot ? canvas : null;
    }

    /// <summary>Lays out this rectangle, then its children with the size just found, so each is placed once.</summary>
    internal void LayoutTree(RectTransform? parent, Vector2 parentSize)
    {
        var size = Arrange(parent, parentSize);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            child?.LayoutTree(this, size);
        }
    }

    // The parent's size is asked only of live rectangles: a template's parent may be a canvas, which needs a screen.

    private void Adopt()
    {
        if (!placed || GameObject.IsTemplate) return;
        var parent = ParentRect;
        Adopt(parent, parent?.Size ?? Vector2.Zero);
    }

    private void Place()
    {
        if (GameObject == null || GameObject.IsTemplate || !Created) return;
        var parent = ParentRect;
        Place(parent, parent?.Size ?? Vector2.Zero, RootCanvas());
    }

    /// <summary>Takes over a position written into the transform since the last layout, then places; returns the size.</summary>
    private Vector2 Arrange(RectTransform? parent, Vector2 parentSize)
    {
        var canvas = RootCanvas();
        if (canvas == null) Adopt(parent, parentSize);
        Place(parent, parentSize, canvas);
        return canvas != null ? canvas.Size : parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    /// <summary>Takes over a position someone wrote into the transform since the last layout.</summary>
    private void Adopt(RectTransform? parent, Vector2 parentSize)
    {
        if (!placed || GameObject.IsTemplate || RootCanvas() != null) return;
        var lp = Transform.LocalPosition;
        if (lp == writtenPosition) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parent, parentSize);
        writtenPosition = lp;
    }

    /// <summary>Writes the rectangle's place into the transform (a template keeps its data until it goes live).</summary>
    private void Place(RectTransform? parent, Vector2 parentSize, Canvas? canvas)
    {
        if (GameObject == null || GameObject.IsTemplate || !Created) return;
        var t = Transform;
        Vector3 lp;
        if (canvas != null)
        {
            var scale = canvas.ScaleFactor;
            var wantScale = new Vector3(scale, scale, 1f);
            if (t.LocalScale != wantScale) t.LocalScale = wantScale;
            var centre = canvas.Size * pivot * scale;
            lp = new Vector3(centre.X, centre.Y, t.LocalPosition.Z);
            if (t.Parent != null) lp = t.Parent.InverseTransformPoint(lp);
        }
        else
        {
            var r = AnchorReference(parent, parentSize) + anchoredPosition;
            lp = new Vector3(r.X, r.Y, t.LocalPosition.Z);
        }
        if (t.LocalPosition != lp) t.LocalPosition = lp;
        writtenPosition = lp;
        placed = true;
    }
}
