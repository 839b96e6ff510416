/*
 * Loads small maps through a MapRig and checks both what they build in the scene and how faulty
 * ones are refused. Each test draws a map as rows of characters with TestMaps, adds point or
 * rectangle objects, loads it, and then looks the results up by name, through MapLayout or by
 * physics queries. The fixture template test/probe, laid over the content files by the
 * constructor, carries the MapProbe components whose fields the object properties set. Maps count
 * y down from the top row while the scene counts it up, so in a map h rows high an object at y
 * stands at h - y.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Hud;
using Quarrow.Game.Maps;

namespace Quarrow.Game.Tests.Maps;

/// <summary>A map built into a scene: tiles, walls, the plan, and objects made from templates with their properties.</summary>
public sealed class MapLoadTests : IDisposable
{
    /// <summary>
    /// The tests rely on this shape. MapProbe and MapProbeTwin share a field name, so a bare
    /// 'shared' is ambiguous. The solid box comes before the trigger, so a test can tell them apart
    /// by index. The depth of -0.05 shows that placing an object changes only x and y, and the
    /// child Eye has a MapProbe of its own to be reached by a child prefix.
    /// </summary>
    private const string Probe = """
        { "name": "Probe", "components": [
            { "type": "MapProbe" }, { "type": "MapProbeTwin" },
            { "type": "BoxCollider", "Size": [1, 1] }, { "type": "BoxCollider", "Size": [1, 1], "IsTrigger": true } ],
          "position": [0, 0, -0.05],
          "children": [ { "name": "Eye", "components": [ { "type": "MapProbe" } ] } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so files a
    /// test puts into the rig don't reach the next one.
    /// </summary>
    private readonly MapRig rig = new();

    public MapLoadTests()
    {
        // The rig registers only the game assembly's types, and the probes live in the test
        // assembly, so the template's type names need these two entries.
        rig.Loader.Types.Add(typeof(MapProbe));
        rig.Loader.Types.Add(typeof(MapProbeTwin));
        // The key carries the extension because the rig's loader appends ".json" to a template
        // path before it looks in Files.
        rig.Files["templates/test/probe.json"] = Probe;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Tiles_become_one_renderer_per_layer_and_the_walls_a_few_boxes_over_exactly_the_wall_cells()
    {
        // Room is 8 by 5 cells with a wall ring one cell thick: 6 * 3 = 18 floor cells inside and
        // 40 - 18 = 22 wall cells around them.
        var roots = rig.Load(TestMaps.Rows(TestMaps.Room));
        var map = Assert.Single(roots);
        Assert.Equal("Map", map.Name);
        var layers = map.GetComponentsInChildren<TileLayerRenderer>();
        Assert.Equal(new[] { "Floor", "Walls" }, layers.Select(l => l.GameObject.Name));
        Assert.Same(layers[0].Tiles, layers[1].Tiles);
        Assert.Equal(18, layers[0].FilledCells);
        Assert.Equal(22, layers[1].FilledCells);
        // The top row of the editor is the far side: the floor's top-left cell (1, 1) is cell (1, 3) counted from the bottom.
        Assert.True(layers[0].TileAt(1, 3) >= 0);
        Assert.Equal(-1, layers[0].TileAt(0, 3));

        var walls = map.GetComponentsInChildren<BoxCollider>();
        // Four boxes are enough to cover a ring, so a higher count would mean the wall cells were
        // not merged into long boxes.
        Assert.InRange(walls.Count, 1, 4);
        Assert.All(walls, w => Assert.Equal(("Walls", Layers.NameToLayer("Walls")), (w.GameObject.Tag, w.GameObject.Layer)));
        rig.Run.Step();
        var physics = rig.Run.Simulation.Physics();
        var layout = MapLayout.Of(rig.Run.Simulation)!;
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // A radius of 0.2 around the cell's centre stays 0.3 short of its edges, so a wall
                // box in the neighbouring cell can't be hit by mistake.
                var solid = physics.OverlapCircle(new Vector2(x + 0.5f, y + 0.5f), 0.2f, Layers.Mask("Walls")) != null;
                Assert.Equal(layout.CellAt(x, y) == MapCell.Wall, solid);
                // Room lists its top row first and the layout counts from the bottom, so y = 0
                // reads row 4 and y = 4 reads row 0.
                Assert.Equal(TestMaps.Room[4 - y][x] == '#' ? MapCell.Wall : MapCell.Floor, layout.CellAt(x, y));
            }
        }
        var bounds = map.GetComponent<LevelBounds>()!;
        Assert.Equal((Vector2.Zero, new Vector2(8, 5)), (bounds.min, bounds.max));
    }

    [Fact]
    public void Properties_set_fields_by_name_by_component_and_on_children_and_refer_to_other_map_objects()
    {
        // Object A points at ids 3 and 2, which come after it in the list, so references must also
        // work forwards. The field 'other' takes the object itself, while 'partner' takes the
        // MapProbe on it.
        var map = TestMaps.Rows(TestMaps.Room,
            TestMaps.Point(1, "A", "test/probe", 2, 2,
                ("count", "int", 7), ("speed", "float", 2.5), ("on", "bool", true), ("text", "string", "msg_a"),
                ("mode", "string", "patrolling"), ("tint", "color", "#80ff0000"), ("MapProbeTwin.shared", "int", 4),
                ("Eye:MapProbe.count", "int", 9), ("other", "object", 3), ("partner", "object", 2)),
            TestMaps.Point(2, "B", "test/probe", 5, 3),
            TestMaps.Point(3, "Spot", "", 6.5, 1.5));
        // Layer index 2 is the object layer that Rows puts after the floor and the walls.
        map["layers"]![2]!["objects"]!.AsArray().Add(TestMaps.Rect(4, "Zone", "test/probe", 1, 1, 4, 2));
        rig.Load(map);
        var sim = rig.Run.Simulation;
        var a = sim.FindByName("A")!.GetComponent<MapProbe>()!;
        Assert.Equal((7, 2.5f, true, "msg_a", ProbeMode.patrolling), (a.count, a.speed, a.on, a.text, a.mode));
        // The colour text has its alpha first: 80 is 128 of 255, then ff, 00 and 00 give pure red.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), a.tint);
        Assert.Equal(4, a.GetComponent<MapProbeTwin>()!.shared);
        Assert.Equal(9, a.Transform.Find("Eye")!.GameObject.GetComponent<MapProbe>()!.count);
        Assert.Same(sim.FindByName("Spot"), a.other);
        Assert.Same(sim.FindByName("B")!.GetComponent<MapProbe>(), a.partner);
        // World units, y up, and the template's own depth kept.
        Assert.Equal(new Vector3(2f, 3f, -0.05f), a.Transform.Position);
        Assert.Equal(new Vector3(6.5f, 3.5f, 0f), sim.FindByName("Spot")!.Transform.Position);

        // A rectangle sizes the template's trigger, not its solid box, and stands at its middle.
        var zone = sim.FindByName("Zone")!;
        // The boxes come in the template's order, solid first and trigger second. The rectangle
        // starts at (1, 1) from the top left and is 4 by 2, so its middle is (3, 2) there and (3,
        // 5 - 2) = (3, 3) in the scene.
        var boxes = zone.GetComponents<BoxCollider>();
        Assert.Equal((new Vector2(1, 1), new Vector2(4, 2)), (boxes[0].Size, boxes[1].Size));
        Assert.Equal(new Vector2(3f, 3f), new Vector2(zone.Transform.Position.X, zone.Transform.Position.Y));

        var layout = MapLayout.Of(sim)!;
        Assert.Equal(new[] { "A", "B", "Spot", "Zone" }, layout.Placements.Select(p => p.MapName));
        Assert.Equal("test/probe", layout.Placements[0].Template);
    }

    [Fact]
    public void A_template_path_as_text_or_as_a_file_refers_to_the_template_as_a_locker_names_its_drop()
    {
        // The text form has no extension and starts at the content root; the file form has one and
        // is relative to the map's folder. Both must give the shared template itself, not an
        // object made from it.
        rig.Load(TestMaps.Rows(TestMaps.Room, TestMaps.Point(1, "A", "test/probe", 2, 2,
            ("other", "string", "templates/test/probe"), ("partner", "file", "../templates/test/probe.json"))));
        var a = rig.Run.Simulation.FindByName("A")!.GetComponent<MapProbe>()!;
        var template = rig.Loader.Template("templates/test/probe");
        Assert.Same(template, a.other);
        Assert.Same(template.GetComponent<MapProbe>(), a.partner);
    }

    [Fact]
    public void Doors_divide_the_floor_into_the_rooms_the_minimap_reveals()
    {
        // This replaces the game's own door for the test. A door placed at (5.5, 3) stands at y =
        // 5 - 3 = 2, and the offset of 0.5 puts its box's middle at (5.5, 2.5), so the box fills
        // exactly cell (5, 2).
        rig.Files["templates/station/door.json"] = """{ "name": "Door", "components": [ { "type": "BoxCollider", "Size": [1, 1], "Offset": [0, 0.5] } ] }""";
        string[] rows =
        {
            "################",
            "#....#....#....#",
            "#..............#",
            "#....#....#....#",
            "################",
        };
        // Doors in the doorways at x 5 and 10 of the middle row; the level's start is in the first room.
        rig.Load(TestMaps.Rows(rows, TestMaps.Point(1, "Door1", "station/door", 5.5, 3), TestMaps.Point(2, "Door2", "station/door", 10.5, 3)));
        var layout = MapLayout.Of(rig.Run.Simulation)!;
        Assert.Equal(3, layout.RoomCount);
        // A door's cell belongs to no room and gives -1, the same as a wall cell.
        Assert.Equal((-1, -1), (layout.RoomAt(5, 2), layout.RoomAt(10, 2)));
        Assert.Equal(-1, layout.RoomAt(0, 2));
        var (left, middle, right) = (layout.RoomAt(2, 2), layout.RoomAt(7, 2), layout.RoomAt(13, 2));
        // Equal numbers would collapse in Distinct and a -1 would not be counted, so 3 is reached
        // only by three different real rooms.
        Assert.Equal(3, new[] { left, middle, right }.Distinct().Count(r => r >= 0));
        Assert.Equal(left, layout.RoomAt(1, 3));
        Assert.Equal(new[] { "Door1", "Door2" }, layout.Doors.Select(d => d.MapName));
        Assert.Same(layout, rig.Run.Simulation.FindObjectOfType<IMapLayout>());
    }

    [Fact]
    public void A_path_finding_walker_goes_round_the_map_walls_through_the_doorway()
    {
        // The wall row is the fourth of seven from either end, so it covers y 3 to 4, and its two
        // open cells leave a gap 2 wide for a walker 0.7 across.
        string[] rows =
        {
            "##########",
            "#........#",
            "#........#",
            "####..####",
            "#........#",
            "#........#",
            "##########",
        };
        rig.Load(TestMaps.Rows(rows));
        var walker = rig.Run.Simulation.CreateObject("Walker");
        walker.Transform.Position = new Vector3(1.5f, 1.5f, 0f);
        walker.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        walker.AddComponent<CircleCollider>().Radius = 0.35f;
        var agent = walker.AddComponent<Engine.Navigation.NavigationAgent>();
        agent.wallLayers = Layers.Mask("Walls");
        agent.speed = 4f;
        rig.Run.Step();
        // From the bottom room's left end to the top room's right end: the only way is the gap at x 4 to 6.
        agent.SetDestination(new Vector3(8.5f, 5.5f, 0f));
        var throughGap = false;
        // The condition also records the path as it is polled: one sample inside the wall row and
        // between x 4 and 6 sets the flag, and |= keeps it set afterwards.
        var arrived = rig.Run.StepUntil(() =>
        {
            var p = walker.Transform.Position;
            if (p.Y is > 3f and < 4f) throughGap |= p.X is > 4f and < 6f;
            return agent.Arrived;
        }, 30 * 15);
        Assert.True(arrived, $"stuck at {walker.Transform.Position}");
        Assert.True(throughGap, "the walker crossed the wall row outside the doorway");
    }

    [Fact]
    public void Scene_objects_and_map_objects_refer_to_each_other_by_name()
    {
        // The scene's Keeper names map objects as plain text. The field's type decides what it
        // receives: the object Start for 'other', the MapProbe on A for 'partner'.
        var map = TestMaps.Rows(TestMaps.Room, TestMaps.Point(1, "Start", "", 2, 2), TestMaps.Point(2, "A", "test/probe", 3, 2, ("text", "string", "x")));
        rig.Load(map, """[ { "name": "Keeper", "components": [ { "type": "MapProbe", "other": "Start", "partner": "A" } ] } ]""");
        var keeper = rig.Run.Simulation.FindByName("Keeper")!.GetComponent<MapProbe>()!;
        Assert.Same(rig.Run.Simulation.FindByName("Start"), keeper.other);
        Assert.Same(rig.Run.Simulation.FindByName("A")!.GetComponent<MapProbe>(), keeper.partner);
    }

    /// <summary>
    /// Each row holds the object's JSON, the start of the place the error must name, and a part of
    /// its message. Rows are written out where Obj can't make them, such as a polyline or another
    /// template; x and y of 32 pixels are cell 2 at 16 pixels a cell.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { """{"id": 5, "name": "Crate", "type": "test/nothing", "point": true, "x": 32, "y": 32}""", "object 5 'Crate'", "there is no template 'test/nothing'" },
        { """{"id": 5, "name": "Crate", "type": "../../secret", "point": true, "x": 32, "y": 32}""", "object 5 'Crate'", "there is no template '../../secret'" },
        { Obj(("speeed", "float", 1)), "object 5 'P'", "unknown property 'speeed'" },
        { Obj(("MapProbe.nothing", "int", 1)), "object 5 'P'", "MapProbe has no field 'nothing'" },
        { Obj(("Gone:MapProbe.count", "int", 1)), "object 5 'P'", "has no child 'Gone'" },
        { Obj(("shared", "int", 1)), "object 5 'P'", "MapProbe.shared or MapProbeTwin.shared" },
        { Obj(("partner", "object", 99)), "object 5 'P'", "refers to object 99, which is not in the map" },
        { Obj(("count", "string", "seven")), "object 5 'P'", "expected a whole number" },
        { Obj(("count", "float", 1.5)), "object 5 'P'", "expected a whole number" },
        { Obj(("mode", "string", "running")), "object 5 'P'", "ProbeMode has no value 'running'" },
        { Obj(("text", "int", 3)), "object 5 'P'", "expected a string" },
        { """{"id": 5, "name": "Line", "type": "test/probe", "polyline": [{"x": 0, "y": 0}], "x": 32, "y": 32}""", "object 5 'Line'", "a polyline object has no place" },
        { """{"id": 5, "name": "Mark", "type": "", "point": true, "x": 32, "y": 32, "properties": [{"name": "count", "type": "int", "value": 1}]}""", "object 5 'Mark'", "no type naming its template" },
    };

    /// <summary>
    /// The fixed id and name give each of these rows the place "object 5 'P'". Text rather than a
    /// node is returned, so the test parses a fresh object that has no parent yet.
    /// </summary>
    private static string Obj(params (string Name, string Type, JsonNode? Value)[] props) =>
        TestMaps.Point(5, "P", "test/probe", 2, 2, props).ToJsonString();

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_object_stops_the_load_naming_the_map_and_the_object(string obj, string place, string message)
    {
        var e = rig.Fails(TestMaps.Rows(TestMaps.Room, (JsonObject)JsonNode.Parse(obj)!));
        // The place is matched by its start, so an error may go on to name a spot inside the
        // object.
        Assert.Contains(e.Errors, err => err.File == MapRig.MapFile && err.ObjectPath.StartsWith(place, StringComparison.Ordinal) && err.Message.Contains(message, StringComparison.Ordinal));
        // A refused load must leave no tile layers in the scene.
        Assert.Empty(rig.Run.Simulation.FindObjectsOfType<TileLayerRenderer>());
    }

    [Fact]
    public void A_reference_to_an_object_whose_name_is_not_unique_is_refused()
    {
        // The reference is by id, and id 2 is unique; it is refused because its target shares the
        // name 'Twin' with object 3.
        var map = TestMaps.Rows(TestMaps.Room,
            TestMaps.Point(1, "P", "test/probe", 2, 2, ("other", "object", 2)),
            TestMaps.Point(2, "Twin", "", 3, 2),
            TestMaps.Point(3, "Twin", "", 4, 2));
        var e = rig.Fails(map);
        Assert.Contains(e.Errors, err => err.ObjectPath == "object 1 'P'" && err.Message.Contains("object 2 'Twin', which needs a name no other object", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tile_without_a_sprite_is_named_by_layer_and_cell()
    {
        var map = TestMaps.Rows(TestMaps.Room);
        // The inline tileset covers ids 1 to 20, so both the floor's 1 and the wall's 15 fall
        // within it, and what fails is the missing sprite property rather than an unknown tile.
        map["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["name"] = "bare", ["tilecount"] = 20 });
        var e = rig.Fails(map);
        Assert.Contains(e.Errors, err => err.File == MapRig.MapFile && err.ObjectPath == "layer 1 'Floor' cell (1, 1)" && err.Message.Contains("has no 'sprite' property", StringComparison.Ordinal));
    }
}
