/*
 * Pins down the data a renderer needs before anything is painted: the order renderers come out in,
 * sprite mirroring and size, camera projection, quality level and screen size. Most tests build a
 * small scene inside HeadlessRunner.Load, step it, then read the result through Display.Of or a
 * component; the layer table, quality and screen size tests use a bare object with no simulation.
 * The ordering tests share two helpers, Sprite to create renderers and DrawnNames to list them as
 * drawn. Creation order inside the load callbacks matters, since it breaks ties between equal
 * layers and orders.
 */
using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Rendering;

public class DrawingDataTests
{
    /// <summary>
    /// Each call creates a new object, so the sequence of calls in a test is the creation order
    /// that settles ties.
    /// </summary>
    private static SpriteRenderer Sprite(Simulation sim, string name, string layer, int order, Transform? parent = null)
    {
        var r = sim.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static List<string> DrawnNames(Simulation sim)
    {
        var list = new List<Renderer>();
        Display.Of(sim).CollectInDrawingOrder(list);
        return list.Select(r => r.GameObject.Name).ToList();
    }

    [Fact]
    public void Orders_below_zero_and_at_the_extremes_sort_as_numbers_and_ties_go_by_creation()
    {
        using var run = new HeadlessRunner();
        run.Load("T", sim =>
        {
            Display.Of(sim).SortingLayers.Define(new[] { "Default", "Top" });
            // The lowest possible order in the higher layer still draws last, because the layer is
            // compared before the order.
            Sprite(sim, "top", "Top", int.MinValue);
            Sprite(sim, "max", "Default", int.MaxValue);
            Sprite(sim, "zeroA", "Default", 0);
            Sprite(sim, "minus", "Default", -5);
            // The extremes catch a comparison done by subtraction: int.MaxValue - (-5) wraps to a
            // negative number and would put "max" before "minus".
            Sprite(sim, "min", "Default", int.MinValue);
            Sprite(sim, "zeroB", "Default", 0);
            Sprite(sim, "one", "Default", 1);
        });
        run.Step();
        Assert.Equal(new[] { "min", "minus", "zeroA", "zeroB", "one", "max", "top" }, DrawnNames(run.Simulation));

        // A renderer moved to another layer, and a table defined anew, sort by their new ranks.
        run.Find("min").GetComponent<SpriteRenderer>()!.SortingLayerName = string.Concat("To", "p");
        // No step is run in between, so the change must show at the next collection. "min" and
        // "top" now share layer and order, and "top" was created first. The name was joined at run
        // time, so layers must match by text, not by string instance.
        Assert.Equal(new[] { "minus", "zeroA", "zeroB", "one", "max", "top", "min" }, DrawnNames(run.Simulation));
        Display.Of(run.Simulation).SortingLayers.Define(new[] { "Top", "Default" });
        // Only the ranks swap: "Top" becomes 0 and "Default" 1, while the order within each layer
        // stays.
        Assert.Equal(new[] { "top", "min", "minus", "zeroA", "zeroB", "one", "max" }, DrawnNames(run.Simulation));
    }

    [Fact]
    public void Renderers_draw_by_the_games_layer_table_then_order_then_creation_and_only_while_live()
    {
        using var run = new HeadlessRunner();
        SpriteRenderer? hidden = null, bodyOnInactive = null;
        run.Load("T", sim =>
        {
            Display.Of(sim).SortingLayers.Define(new[] { "Default", "WorldObjects", "PlayerAndEnemy", "PlayerText" });
            Sprite(sim, "damage", "PlayerText", 2);
            Sprite(sim, "enemyB", "PlayerAndEnemy", 7);
            Sprite(sim, "corpse", "WorldObjects", 1);
            // Created after enemyB with the same layer and order, so a sort by name would give the
            // wrong result here.
            Sprite(sim, "enemyA", "PlayerAndEnemy", 7);
            // Order 50 in the lowest layer still draws before the corpse's order 1 one layer up.
            Sprite(sim, "floor", "Default", 50);
            Sprite(sim, "misnamed", "NoSuchLayer", 0);
            Sprite(sim, "speech", "PlayerText", 1);
            hidden = Sprite(sim, "hidden", "PlayerText", 0);
            var holder = sim.CreateObject("holder");
            bodyOnInactive = Sprite(sim, "inactive", "PlayerText", 0, holder.Transform);
            holder.SetActive(false);
        });
        hidden!.Enabled = false;
        run.Step();

        // A layer the table lacks draws with "Default", before the higher layers, and is reported once.
        Assert.Equal(new[] { "misnamed", "floor", "corpse", "enemyB", "enemyA", "speech", "damage" }, DrawnNames(run.Simulation));
        // Collects a second time so that the next assertion would find two entries if the unknown
        // layer were reported at each collection.
        DrawnNames(run.Simulation);
        Assert.Single(run.Log.Entries, e => e.Message.Contains("'NoSuchLayer'", StringComparison.Ordinal));

        hidden.Enabled = true;
        // The sprite's own object was never switched off; activating the parent alone must bring
        // it back.
        bodyOnInactive!.GameObject.Transform.Parent!.GameObject.SetActive(true);
        run.Simulation.Destroy(run.Find("corpse"));
        run.Step();
        // "hidden" and "inactive" tie at order 0 in PlayerText and go by creation, ahead of
        // "speech" at 1.
        Assert.Equal(new[] { "misnamed", "floor", "enemyB", "enemyA", "hidden", "inactive", "speech", "damage" }, DrawnNames(run.Simulation));
    }

    [Fact]
    public void The_order_stays_right_from_frame_to_frame_as_renderers_come_go_and_change_their_order()
    {
        // Each frame the display starts from the last frame's order; whatever came, went or moved since, the result must
        // be what a sort from scratch gives.
        using var run = new HeadlessRunner();
        var layers = new[] { "Default", "Effects", "Text" };
        run.Load("T", sim => Display.Of(sim).SortingLayers.Define(layers));
        // The fixed seed repeats the same sequence in each run, so a failure can be reproduced.
        var random = new Random(7);
        var made = new List<SpriteRenderer>();
        for (var frame = 0; frame < 80; frame++)
        {
            var sim = run.Simulation;
            // Some frames only add and remove, some also move renderers within their layer or to another.
            var moves = frame % 3 == 0;
            // Adds 0 to 7 sprites with orders from -2 to 2, as the upper bound of Next is
            // exclusive. The narrow range forces many ties.
            for (var k = random.Next(0, 8); k > 0; k--) made.Add(Sprite(sim, $"s{made.Count}", layers[random.Next(layers.Length)], random.Next(-2, 3)));
            foreach (var r in made)
            {
                // Destroyed renderers stay in the list so that an index in it remains the creation
                // rank used below.
                if (r.IsDestroyed) continue;
                // The larger range makes toggling and destroying rarer on frames without moves, 1
                // in 24 each instead of 1 in 16. There, 2 and 3 fail their guards and do nothing.
                switch (random.Next(moves ? 16 : 24))
                {
                    case 0: r.Enabled = !r.Enabled; break;
                    case 1: sim.Destroy(r.GameObject); break;
                    case 2 when moves: r.SortingOrder = random.Next(-2, 3); break;
                    case 3 when moves: r.SortingLayerName = layers[random.Next(layers.Length)]; break;
                }
            }
            run.Step();
            // The reference answer is a full sort by layer index, then order, then position in the
            // creation list. It is taken after the step, once the frame's changes and destructions
            // have been handled.
            var expected = made.Where(r => r.IsVisible)
                .OrderBy(r => Array.IndexOf(layers, r.SortingLayerName)).ThenBy(r => r.SortingOrder).ThenBy(made.IndexOf)
                .Select(r => r.GameObject.Name);
            Assert.Equal(expected, DrawnNames(run.Simulation));
        }
    }

    [Fact]
    public void A_layer_table_rejects_repeats_and_keeps_default_first_unless_placed()
    {
        var table = new SortingLayerTable();
        table.Define(new[] { "WorldObjects", "PlayerText" });
        // "Default" was left out of the definition, so it is put in front and the given names move
        // up by one rank.
        Assert.Equal(new[] { "Default", "WorldObjects", "PlayerText" }, table.Names);
        table.Define(new[] { "Back", "Default", "Front" });
        Assert.Equal(0, table.RankOf("Back"));
        Assert.Equal(2, table.RankOf("Front"));
        // A new definition replaces the old one, so a name from the earlier table is unknown and
        // ranks -1.
        Assert.Equal(-1, table.RankOf("WorldObjects"));
        Assert.Throws<ArgumentException>(() => table.Define(new[] { "A", "A" }));
    }

    /// <summary>
    /// Flip and negative scale cancel each other: FlipX with a parent scale of -1 gives no
    /// mirroring, while either one alone does.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, false, false)]
    [InlineData(true, 1f, 1f, true, false)]
    [InlineData(false, -1f, 1f, true, false)]
    [InlineData(true, -1f, 1f, false, false)]
    [InlineData(false, 1f, -2f, false, true)]
    public void Mirroring_combines_the_flip_flag_with_the_sign_of_the_world_scale(bool flipX, float parentScaleX, float ownScaleY, bool mirrorX, bool mirrorY)
    {
        using var run = new HeadlessRunner();
        SpriteRenderer? r = null;
        run.Load("T", sim =>
        {
            var parent = sim.CreateObject("enemy");
            parent.Transform.LocalScale = new Vector3(parentScaleX, 1f, 1f);
            r = sim.CreateObject("body", parent.Transform).AddComponent<SpriteRenderer>();
            // X is scaled on the parent and Y on the object itself, so the renderer must use the
            // combined world scale.
            r.Transform.LocalScale = new Vector3(1f, ownScaleY, 1f);
            r.Sprite = new Sprite("s", 16, 32);
            r.FlipX = flipX;
        });
        run.Step();
        Assert.Equal(mirrorX, r!.MirrorX);
        Assert.Equal(mirrorY, r.MirrorY);
        // A 16x32 sprite measures 1x2 units, so 16 pixels make a unit. Size ignores the sign: a Y
        // scale of -2 gives a height of 4.
        Assert.Equal(new Vector2(1f, 2f * MathF.Abs(ownScaleY)), r.WorldSize);
    }

    /// <summary>
    /// The view spans 40 by 22.5 units at each size, so 640x360 has 16 pixels a unit and 1280x720
    /// has 32. The offset (1, 2) thus lands at 320 + 16 = 336 and 180 + 32 = 212 in the first case.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0f, 0f, 320f, 180f)]
    [InlineData(640, 360, -20f, -11.25f, 0f, 0f)]
    [InlineData(640, 360, 20f, 11.25f, 640f, 360f)]
    [InlineData(640, 360, 1f, 2f, 336f, 212f)]
    [InlineData(1280, 720, 1f, 2f, 672f, 424f)]
    [InlineData(1920, 1080, -20f, 0f, 0f, 540f)]
    public void World_to_screen_has_its_origin_bottom_left_with_y_up_and_returns(int w, int h, float dx, float dy, float sx, float sy)
    {
        using var run = new HeadlessRunner();
        Camera? cam = null;
        run.Load("T", sim =>
        {
            Display.Of(sim).SetSize(w, h);
            var o = sim.CreateObject("Main Camera");
            o.Tag = Camera.MainCameraTag;
            // A camera away from the world origin shows that its position is subtracted before
            // scaling.
            o.Transform.Position = new Vector3(10f, 5f, -10f);
            cam = o.AddComponent<Camera>();
        });
        run.Step();
        var world = new Vector3(10f + dx, 5f + dy, 0f);
        var screen = cam!.WorldToScreenPoint(world);
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Z carries the distance from the camera, 0 - (-10) = 10, which the way back needs to
        // return to the plane z = 0.
        Assert.Equal(10f, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_a_turned_camera_turns_the_view()
    {
        using var run = new HeadlessRunner();
        Camera? tagged = null;
        run.Load("T", sim =>
        {
            // Created first and left untagged, so picking the first camera would choose the wrong
            // one.
            sim.CreateObject("minimap").AddComponent<Camera>();
            var o = sim.CreateObject("main");
            o.Tag = Camera.MainCameraTag;
            tagged = o.AddComponent<Camera>();
            o.Transform.Rotation = 90f;
        });
        run.Step();
        var display = Display.Of(run.Simulation);
        Assert.Same(tagged, display.MainCamera);
        // Turned a quarter to the left, the world's +x points down the screen.
        var p = tagged!.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        Assert.Equal(320f, p.X, 3);
        Assert.Equal(180f - 5f * 16f, p.Y, 3);
        // With the tagged camera inactive, the display falls back to the active untagged one,
        // without a step in between.
        tagged.GameObject.SetActive(false);
        Assert.Equal("minimap", display.MainCamera!.GameObject.Name);
    }

    /// <summary>
    /// The level is clamped to 0 through levels - 1: asking for 7 of 2 gives 1, and -5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(7, 2, 1)]
    [InlineData(1, 3, 1)]
    public void The_quality_level_stays_within_the_defined_levels(int asked, int levels, int expected)
    {
        var display = new Display();
        display.DefineQualityLevels(Enumerable.Range(0, levels).Select(i => "Q" + i).ToArray());
        display.QualityLevel = asked;
        Assert.Equal(expected, display.QualityLevel);
    }

    [Fact]
    public void Screen_size_is_the_virtual_screen_until_the_program_sets_it()
    {
        var display = new Display();
        Assert.Equal(new Vector2(640, 360), display.Size);
        var version = display.SizeVersion;
        display.SetSize(1920, 1080);
        // Repeating the same size must not raise SizeVersion, so two calls count as one change.
        display.SetSize(1920, 1080);
        Assert.Equal(version + 1, display.SizeVersion);
        // Each side is held to at least 1 separately, so 0 and -3 both become 1.
        display.SetSize(0, -3);
        Assert.Equal(new Vector2(1, 1), display.Size);
    }
}
