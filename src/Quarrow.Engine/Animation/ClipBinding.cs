/*
 * Plays a clip onto real objects. The constructor looks up the object and component for each
 * curve, and the sprite renderer or image for the frames, logging a warning for what it cannot
 * find. Apply then turns play time into time within the clip, picks the frame, evaluates the
 * curves and writes the results through Set. The lookups are not repeated, so objects or
 * components added after construction are not picked up; Apply checks for destroyed objects.
 */
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Animation;

/// <summary>A clip's curves and frames tied to the objects and components of one animated hierarchy, found once.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationClip clip;
    /// <summary>
    /// Runs parallel to the clip's curves: entry i is what curve i drives.
    /// </summary>
    private readonly Target[] targets;
    /// <summary>
    /// At most one of these two is set, and both stay null when the clip has no frames or nothing
    /// to show them on.
    /// </summary>
    private readonly SpriteRenderer? spriteRenderer;
    private readonly Image? image;

    /// <summary>
    /// A null Object marks a curve to skip, which is also the state of a fresh array entry.
    /// Component stays null for curves on the transform or the object itself.
    /// </summary>
    private struct Target
    {
        public GameObject? Object;
        public Component? Component;
    }

    public ClipBinding(AnimationClip clip, Animator animator)
    {
        this.clip = clip;
        var root = animator.GameObject;
        targets = new Target[clip.Curves.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var curve = clip.Curves[i];
            var obj = Find(root, curve.Path);
            if (obj == null)
            {
                // A missing child costs only its own curve; the remaining ones are still bound and
                // played.
                animator.Log.Warning($"Animator on '{root.Path}', clip '{clip.Name}': no child '{curve.Path}' to animate.");
                continue;
            }
            targets[i].Object = obj;
            if (curve.ComponentType != null)
            {
                var c = obj.GetComponent(curve.ComponentType);
                if (c == null)
                {
                    animator.Log.Warning($"Animator on '{root.Path}', clip '{clip.Name}': '{obj.Path}' has no {curve.ComponentType.Name} to animate.");
                    // Clears the object set above so that Apply skips this curve.
                    targets[i].Object = null;
                    continue;
                }
                targets[i].Component = c;
            }
        }
        if (clip.Frames.Count > 0)
        {
            var obj = Find(root, clip.SpritePath);
            spriteRenderer = obj?.GetComponent<SpriteRenderer>();
            // The image is looked for only when there is no sprite renderer, so the renderer wins
            // on an object that has both.
            image = spriteRenderer == null ? obj?.GetComponent<Image>() : null;
            if (spriteRenderer == null && image == null)
            {
                animator.Log.Warning($"Animator on '{root.Path}', clip '{clip.Name}': no sprite renderer or image at '{clip.SpritePath}' for its frames.");
            }
        }
    }

    /// <summary>
    /// An empty path means the animated object itself.
    /// </summary>
    private static GameObject? Find(GameObject root, string path) => path.Length == 0 ? root : root.Transform.Find(path)?.GameObject;

    /// <summary>Sets every animated value to the clip's value at <paramref name="time"/> seconds of play.</summary>
    public void Apply(float time)
    {
        var local = LocalTime(time);
        if (clip.Frames.Count > 0)
        {
            var frame = clip.Frames[clip.FrameAt(local)];
            // The component may have been destroyed since it was bound; the frame is then dropped.
            if (spriteRenderer != null && !spriteRenderer.IsDestroyed) spriteRenderer.Sprite = frame;
            else if (image != null && !image.IsDestroyed) image.Sprite = frame;
        }
        var curves = clip.Curves;
        for (var i = 0; i < targets.Length; i++)
        {
            var obj = targets[i].Object;
            // Covers curves that were never bound and objects destroyed since.
            if (obj == null || obj.IsDestroyed) continue;
            Set(obj, targets[i].Component, curves[i].Property, curves[i].Evaluate(local));
        }
    }

    /// <summary>Time inside one pass of the clip.</summary>
    public float LocalTime(float time)
    {
        var length = clip.Length;
        // A clip without length stands at time 0, and the remainder below never divides by zero.
        if (length <= 0f) return 0f;
        if (!clip.Loop) return Math.Min(time, length);
        // For a looping clip of 2 seconds, time 5 gives 1, time 4 gives 2 rather than 0, and time
        // 0 stays 0.
        var t = time % length;
        // The very end of a pass shows the end, not the start of the next one.
        return t == 0f && time > 0f ? length : t;
    }

    /// <summary>
    /// Writes one value. Vector properties are read, changed in one axis and written back, so
    /// separate x and y curves on an object keep each other's results. Position, scale, rotation,
    /// anchor and size are written only when they differ, which avoids needless setter calls.
    /// </summary>
    private static void Set(GameObject obj, Component? component, AnimatedProperty property, float v)
    {
        var t = obj.Transform;
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: { var p = t.LocalPosition; if (p.X != v) t.LocalPosition = p with { X = v }; break; }
            case AnimatedProperty.LocalPositionY: { var p = t.LocalPosition; if (p.Y != v) t.LocalPosition = p with { Y = v }; break; }
            case AnimatedProperty.LocalScaleX: { var s = t.LocalScale; if (s.X != v) t.LocalScale = s with { X = v }; break; }
            case AnimatedProperty.LocalScaleY: { var s = t.LocalScale; if (s.Y != v) t.LocalScale = s with { Y = v }; break; }
            case AnimatedProperty.LocalScaleZ: { var s = t.LocalScale; if (s.Z != v) t.LocalScale = s with { Z = v }; break; }
            case AnimatedProperty.LocalRotation: if (t.LocalRotation != v) t.LocalRotation = v; break;
            // The type guards make a property do nothing when the bound component does not fit,
            // since the switch has no default case.
            case AnimatedProperty.AnchoredPositionX when component is RectTransform r: { var p = r.AnchoredPosition; if (p.X != v) r.AnchoredPosition = p with { X = v }; break; }
            case AnimatedProperty.AnchoredPositionY when component is RectTransform r: { var p = r.AnchoredPosition; if (p.Y != v) r.AnchoredPosition = p with { Y = v }; break; }
            case AnimatedProperty.SizeDeltaX when component is RectTransform r: { var s = r.SizeDelta; if (s.X != v) r.SizeDelta = s with { X = v }; break; }
            case AnimatedProperty.SizeDeltaY when component is RectTransform r: { var s = r.SizeDelta; if (s.Y != v) r.SizeDelta = s with { Y = v }; break; }
            // Only one channel is replaced, so a clip can fade alpha and leave the red, green and
            // blue set elsewhere.
            case AnimatedProperty.ColorR when component is ITinted c: c.Color = c.Color with { R = v }; break;
            case AnimatedProperty.ColorG when component is ITinted c: c.Color = c.Color with { G = v }; break;
            case AnimatedProperty.ColorB when component is ITinted c: c.Color = c.Color with { B = v }; break;
            case AnimatedProperty.ColorA when component is ITinted c: c.Color = c.Color with { A = v }; break;
            case AnimatedProperty.FillAmount when component is Image img: img.FillAmount = v; break;
            // Flags travel through curves as numbers: 0.5 turns the object on and 0.49 turns it
            // off.
            case AnimatedProperty.Active: obj.SetActive(v >= 0.5f); break;
            case AnimatedProperty.Enabled when component != null: component.Enabled = v >= 0.5f; break;
        }
    }
}
