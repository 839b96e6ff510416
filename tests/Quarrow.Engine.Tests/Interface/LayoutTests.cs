/*
 * Checks how interface rectangles are laid out: canvas scale, anchors and pivots, conversion of
 * screen points to local units, spawned templates, and the part of a filled image that shows. The
 * layout tests build a small scene in the callback of Load, which has run by the time Load
 * returns, and step the runner before they read corners. Corners are screen pixels counted from
 * the bottom left, while sizes and anchored positions are canvas units; a 960 x 540 screen has a
 * scale of 0.5, so 100 units take 50 pixels. The fill tests need no runner, as they ask a bare
 * Image for its geometry.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// The blend is geometric, not an average: 3840 x 1080 is twice the reference width and once
    /// its height, so a match of 0.5 gives 2^0.5 x 1^0.5 = 1.4142, where an average would give 1.5.
    /// Match 0 takes the width alone (1280 / 1920 = 0.6667) and match 1 the height alone.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1280, 720, 0f, 0.6667f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void The_canvas_scale_follows_the_screen_by_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        using var run = new HeadlessRunner();
        Canvas? canvas = null;
        run.Load("T", sim =>
        {
            canvas = Ui.Canvas(sim, w, h).GetComponent<Canvas>();
            canvas!.MatchWidthOrHeight = match;
        });
        run.Step();
        Assert.Equal(expected, canvas!.ScaleFactor, 3);
        var rect = canvas.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Whatever the scale, the root canvas covers the screen.
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void World_corners_are_screen_pixels_in_the_order_bottom_left_top_left_top_right_bottom_right()
    {
        using var run = new HeadlessRunner();
        RectTransform? r = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            var bar = Ui.Rect(sim, "Bar", canvas, 100, 40, 400, 200);
            r = sim.CreateObject("Knob", bar.Transform).AddComponent<RectTransform>();
            // Centred in the bar, 100 x 50, moved 20 right.
            r.SizeDelta = new Vector2(100, 50);
            // Anchors and pivot keep their defaults, which centre the knob, so this offset counts
            // from the middle of the bar; 20 units become 10 pixels at scale 0.5.
            r.AnchoredPosition = new Vector2(20, 0);
        });
        run.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        r!.GetWorldCorners(c);
        // Bar spans (50, 20)-(250, 120) on screen; the knob's centre is at (150 + 10, 70).
        Assert.Equal(new Vector3(135f, 57.5f, 0f), c[0]);
        Assert.Equal(new Vector3(135f, 82.5f, 0f), c[1]);
        Assert.Equal(new Vector3(185f, 82.5f, 0f), c[2]);
        Assert.Equal(new Vector3(185f, 57.5f, 0f), c[3]);
        Assert.Equal(new Vector3(160f, 70f, 0f), r.WorldCentre);
        // Size stays in canvas units and WorldSize is the same size times the scale, here halved.
        Assert.Equal(new Vector2(100f, 50f), r.Size);
        Assert.Equal(new Vector2(50f, 25f), r.WorldSize);
    }

    [Fact]
    public void Stretched_anchors_follow_a_resized_screen()
    {
        using var run = new HeadlessRunner();
        RectTransform? top = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 1920, 1080);
            // Matching the height keeps the scale at 1 when the screen only gets wider, so the bar
            // stays 120 pixels high while its width grows from 1920 to 2560.
            canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = 1f;
            // A bar across the top of the screen, 120 units high.
            top = sim.CreateObject("Top", canvas.Transform).AddComponent<RectTransform>();
            top.AnchorMin = new Vector2(0f, 1f);
            top.AnchorMax = new Vector2(1f, 1f);
            top.Pivot = new Vector2(0.5f, 1f);
            // On a stretched axis SizeDelta is added to the distance between the anchors, so 0
            // means exactly as wide as the canvas. On y the two anchors meet, so 120 is the height
            // itself.
            top.SizeDelta = new Vector2(0f, 120f);
            top.AnchoredPosition = Vector2.Zero;
        });
        run.Step();
        Assert.Equal(new Vector2(1920f, 120f), top!.Size);
        Display.Of(run.Simulation).SetSize(2560, 1080);
        run.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        top.GetWorldCorners(c);
        Assert.Equal(new Vector3(0f, 960f, 0f), c[0]);
        Assert.Equal(new Vector3(2560f, 1080f, 0f), c[2]);
    }

    [Fact]
    public void A_position_written_to_the_transform_becomes_the_anchored_position()
    {
        // The joystick's set-up: re-pivot on the bottom right corner, anchor at the screen's bottom left, put it back in place.
        using var run = new HeadlessRunner();
        RectTransform? bg = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            bg = sim.CreateObject("Joystick", canvas.Transform).AddComponent<RectTransform>();
            bg.AnchorMin = new Vector2(0f, 0f);
            bg.AnchorMax = new Vector2(0f, 0f);
            bg.SizeDelta = new Vector2(300f, 300f);
            bg.AnchoredPosition = new Vector2(250f, 230f);
        });
        run.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        bg!.GetWorldCorners(c);
        // Vector3 is a struct, so this copy survives the second filling of the span below. The
        // rectangle spans 100-400 by 80-380 in units, which puts this corner at (200, 40) in
        // pixels.
        var bottomRight = c[3];
        Assert.Equal(new Vector3(200f, 40f, 0f), bottomRight);
        // The corner has to be read before this line: the anchored position now places another
        // point of the rectangle, which stays shifted until the position is written below.
        bg.Pivot = new Vector2(1f, 0f);
        bg.AnchorMin = Vector2.Zero;
        bg.AnchorMax = Vector2.Zero;
        bg.Transform.Position = new Vector3(bottomRight.X, bottomRight.Y, 0f);
        run.Step();
        bg.GetWorldCorners(c);
        Assert.Equal(bottomRight, c[3]);
        Assert.Equal(new Vector3(50f, 40f, 0f), c[0]);
        // The offset from the anchor to the new pivot, turned back into units: 200 / 0.5 = 400 and
        // 40 / 0.5 = 80.
        Assert.Equal(new Vector2(400f, 80f), bg.AnchoredPosition);
    }

    /// <summary>
    /// The expected values are fractions of the 300 unit size, taken from the pivot at pixel (200,
    /// 40): (125, 115) is (-75, 75) pixels away, so (-150, 150) units or (-0.5, 0.5). The corner
    /// (50, 190) still counts as inside. One pixel past the left edge, 49 gives -302 / 300 =
    /// -1.0067: the point converts all the same, and only ContainsScreenPoint refuses it.
    /// </summary>
    [Theory]
    [InlineData(200f, 40f, 0f, 0f, true)]
    [InlineData(125f, 115f, -0.5f, 0.5f, true)]
    [InlineData(50f, 190f, -1f, 1f, true)]
    [InlineData(49f, 100f, -1.0067f, 0.4f, false)]
    public void Screen_points_convert_to_local_units_of_a_rectangle(float sx, float sy, float fx, float fy, bool inside)
    {
        using var run = new HeadlessRunner();
        RectTransform? bg = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            bg = Ui.Rect(sim, "Joystick", canvas, 400, 80, 300, 300);
            // A new pivot with the same anchored position shifts the rectangle left by its whole
            // width, from units 400-700 to 100-400, which is 50-200 on screen.
            bg.Pivot = new Vector2(1f, 0f);
        });
        run.Step();
        // Pivot on the bottom right: a point inside gives x in -width..0 and y in 0..height (reference units).
        Assert.True(bg!.TryScreenToLocal(new Vector2(sx, sy), out var local));
        Assert.Equal(fx, local.X / bg.Width, 3);
        Assert.Equal(fy, local.Y / bg.Height, 3);
        Assert.Equal(inside, bg.ContainsScreenPoint(new Vector2(sx, sy)));
    }

    /// <summary>
    /// A scale of zero on x squeezes the rectangle into a line, so no local x can be worked back
    /// from a screen point. The point (0, 0) is the rectangle's own corner, so its refusal comes
    /// from the scale and not from where it lies.
    /// </summary>
    [Fact]
    public void A_flattened_rectangle_converts_no_point()
    {
        using var run = new HeadlessRunner();
        RectTransform? r = null;
        run.Load("T", sim => r = Ui.Rect(sim, "R", Ui.Canvas(sim), 0, 0, 10, 10));
        r!.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        Assert.False(r.TryScreenToLocal(new Vector2(1, 1), out _));
        Assert.False(r.ContainsScreenPoint(new Vector2(0, 0)));
    }

    [Fact]
    public void A_template_under_a_canvas_takes_its_rectangle_data_before_it_goes_live()
    {
        // A document sets the fields of templates, whose canvas has no screen yet.
        var root = new GameObject("Interface");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var line = new GameObject("Line");
        line.Transform.SetParent(root.Transform);
        var r = line.AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        r.Pivot = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(0f, 60f);
        r.AnchoredPosition = new Vector2(0f, -10f);
        // The offset must read back as it was written, without being converted through the scale
        // of a canvas that has no screen.
        Assert.Equal(new Vector2(0f, -10f), r.AnchoredPosition);
        using var run = new HeadlessRunner();
        RectTransform? live = null;
        run.Load("T", sim =>
        {
            Display.Of(sim).SetSize(960, 540);
            // Spawn copies the whole tree, so child 0 is the live copy of "Line"; the template
            // itself stays outside the simulation.
            live = sim.Spawn(root).Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
        });
        run.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        live!.GetWorldCorners(c);
        // At scale 0.5 the 10 unit gap puts the top edge at 540 - 5 = 535, and the 60 unit height
        // puts the bottom edge at 535 - 30 = 505.
        Assert.Equal(new Vector3(0f, 505f, 0f), c[0]);
        Assert.Equal(new Vector3(960f, 535f, 0f), c[2]);
    }

    [Fact]
    public void A_cloned_interface_template_keeps_its_anchors_under_a_new_parent_and_goes_where_a_spawn_places_it()
    {
        var template = new GameObject("Popup");
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(1f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(300f, 100f);
        rt.AnchoredPosition = new Vector2(-20f, -20f);
        using var run = new HeadlessRunner();
        RectTransform? kept = null, placed = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 1920, 1080);
            kept = sim.Spawn(template).GetComponent<RectTransform>();
            // Without keeping the world position, the offset of (-20, -20) is kept instead and
            // counts from the new parent's top right corner: (1900, 1060).
            kept!.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
            // Here the given position wins over the template's offset: the pivot, which is the top
            // right corner, lands on (500, 400), and the anchored position is worked back from
            // there as (-1420, -680).
            placed = sim.Spawn(template, new Vector3(500f, 400f, 0f), 0f, canvas.Transform).GetComponent<RectTransform>();
        });
        run.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        kept!.GetWorldCorners(c);
        Assert.Equal(new Vector3(1900f, 1060f, 0f), c[2]);
        Assert.Equal(new Vector2(-20f, -20f), kept.AnchoredPosition);
        placed!.GetWorldCorners(c);
        Assert.Equal(new Vector3(500f, 400f, 0f), c[2]);
        Assert.Equal(new Vector2(500f - 1920f, 400f - 1080f), placed.AnchoredPosition);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom and origin 1 from the right or top, so a quarter from
    /// the right starts at 1 - 0.25 = 0.75. Amounts are held to 0..1: 7 shows the whole image, and
    /// -1 gives a part of no width that is still reported as a part.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, 0f, 0f, 1f)]
    public void A_linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Assert.InRange(image.FillAmount, 0f, 1f);
        Assert.True(image.TryGetFilledPart(out var min, out var max));
        Assert.Equal(x0, min.X, 5);
        Assert.Equal(y0, min.Y, 5);
        Assert.Equal(x1, max.X, 5);
        Assert.Equal(y1, max.Y, 5);
        Assert.False(image.TryGetRadialSector(out _, out _, out _));
    }

    /// <summary>
    /// Angles are degrees counted anticlockwise from the right, so a clockwise sweep is negative.
    /// The sweep is the amount times the method's full angle: 0.25 x 360 = 90, 0.5 x 90 = 45. The
    /// centre is a fraction of the rectangle: its middle for Radial360, a corner for Radial90, the
    /// middle of an edge for Radial180.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 0.5f, 0.5f, 270f, -180f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, 0.5f, 0.5f, 90f, 90f)]
    [InlineData(FillMethod.Radial90, 0, true, 1f, 0f, 0f, 90f, -90f)]
    [InlineData(FillMethod.Radial90, 2, false, 0.5f, 1f, 1f, 180f, 45f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0f, 180f, -90f)]
    [InlineData(FillMethod.Radial180, 3, false, 1f, 1f, 0.5f, 90f, 180f)]
    public void A_radial_fill_sweeps_from_its_origin(FillMethod method, int origin, bool clockwise, float amount, float cx, float cy, float start, float sweep)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount };
        Assert.True(image.TryGetRadialSector(out var centre, out var s, out var w));
        Assert.Equal(new Vector2(cx, cy), centre);
        Assert.Equal(start, s);
        Assert.Equal(sweep, w);
        Assert.False(image.TryGetFilledPart(out _, out _));
    }
}
