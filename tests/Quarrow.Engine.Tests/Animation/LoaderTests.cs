/*
 * Checks how animator JSON becomes an AnimatorController and how broken JSON is refused. Valid is
 * one good document used three ways: as text through AnimatorFixture, as a file through LoadFile,
 * and by content path through AnimatorControllerResolver. The way in decides the controller's
 * name, while states, parameters and clips come from the document. Broken pairs faulty documents
 * with a piece of the message expected for them, and the last theory runs each pair.
 */
using Quarrow.Engine.Animation;
using Quarrow.Engine.Tests.Storage;

namespace Quarrow.Engine.Tests.Animation;

public class LoaderTests
{
    /// <summary>
    /// The order of entries matters to the tests: the default state is the second one and the later
    /// event is listed first, so neither a fixed index 0 nor events left in document order would
    /// pass.
    /// </summary>
    private const string Valid = """
    {
      // Comments and trailing commas are allowed, as in every content document.
      "parameters": [ { "name": "isOpening", "type": "bool", "default": true }, { "name": "Speed", "type": "float", "default": 2.5 }, ],
      "defaultState": "Closed",
      "states": [
        { "name": "Open", "clip": "open", "speed": 2 },
        { "name": "Closed", "transitions": [ { "to": "Open", "conditions": [ { "bool": "isOpening", "equals": true } ] } ] }
      ],
      "clips": { "open": { "frameRate": 8, "frames": [ "door_0", "door_1" ], "events": [ { "time": 0.2, "operation": "gatesSound" }, { "time": 0.1, "operation": "unlockedDoor" } ] } }
    }
    """;

    [Fact]
    public void A_document_becomes_states_parameters_and_clips()
    {
        var c = AnimatorFixture.Load(Valid);
        // An index into States, which keeps the document's order, so "Closed" is 1.
        Assert.Equal(1, c.DefaultState);
        Assert.Equal(new[] { "Open", "Closed" }, c.States.Select(s => s.Name));
        Assert.True(c.Parameters[0].DefaultBool);
        Assert.Equal(2.5f, c.Parameters[1].DefaultFloat);
        var open = c.States[0];
        Assert.Equal(2f, open.Speed);
        // Two frames at 8 per second last 2 / 8 = 0.25 s. The state's speed of 2 does not shorten
        // the clip's own length.
        Assert.Equal(0.25f, open.Clip!.Length);
        // The document gives no "loop", and the clip then plays once.
        Assert.False(open.Clip.Loop);
        // Events come in time order whatever the document's order.
        Assert.Equal(new[] { "unlockedDoor", "gatesSound" }, open.Clip.Events.Select(e => e.Operation));
        Assert.Equal(ConditionMode.IsTrue, c.States[1].Transitions[0].Conditions[0].Mode);
    }

    [Fact]
    public void A_controller_loads_from_a_file_named_for_it()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "Door.json");
        File.WriteAllText(path, Valid);
        var c = AnimatorControllerLoader.LoadFile(path, n => AnimatorFixture.Sprites.GetValueOrDefault(n));
        // The name is the file's, without folder or extension.
        Assert.Equal("Door", c.Name);
        Assert.Equal(2, c.States.Count);
    }

    [Fact]
    public void The_resolver_finds_controllers_in_the_content_folder_by_path()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "animators"));
        File.WriteAllText(Path.Combine(folder.Path, "README.md"), "content");
        File.WriteAllText(Path.Combine(folder.Path, "animators", "Door.json"), Valid);
        var resolver = new AnimatorControllerResolver(new Quarrow.Engine.Content.ContentStore(folder.Path), n => AnimatorFixture.Sprites.GetValueOrDefault(n));
        // The path is relative to the content folder and has no extension. All of it becomes the
        // controller's name, not just "Door".
        var door = resolver.Resolve("animators/Door");
        Assert.Equal("animators/Door", door!.Name);
        // A path with no file behind it gives null rather than an exception.
        Assert.Null(resolver.Resolve("animators/Gate"));
        Assert.Null(resolver.Resolve("../outside"));
    }

    /// <summary>
    /// Each row is a document and a fragment its message must contain. Rows avoid tripping another
    /// check first: the one that goes to 'B' has an exitTime, because a transition with neither
    /// exitTime nor conditions is refused as one taken every frame. Places in lists are counted
    /// from 1, so a null at index 1 is "entry 2". Clips are checked even when no state uses them,
    /// as the null clip 'c' shows.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "states": [] }""", "no states" },
        { """{ "states": [ { "name": "A", "colour": 1 } ] }""", "colour" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "two states are named 'A'" },
        { """{ "states": [ { "name": "A", "clip": "x" } ] }""", "clip 'x'" },
        { """{ "defaultState": "B", "states": [ { "name": "A" } ] }""", "default state 'B'" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "B", "exitTime": 1 } ] } ] }""", "goes to 'B'" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] }""", "every frame" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "trigger": "t" } ] } ] } ] }""", "'t', which is not a parameter" },
        { """{ "parameters": [ { "name": "t", "type": "bool" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "trigger": "t" } ] } ] } ] }""", "it is a bool" },
        { """{ "parameters": [ { "name": "s", "type": "float" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "float": "s" } ] } ] } ] }""", "\"greater\" or \"less\"" },
        { """{ "parameters": [ { "name": "s", "type": "number" } ], "states": [ { "name": "A" } ] }""", "type 'number'" },
        { """{ "states": [ { "name": "A", "clip": "c" } ], "clips": { "c": { "frameRate": 8, "frames": [ "missing" ] } } }""", "no sprite 'missing'" },
        { """{ "states": [ { "name": "A", "clip": "c" } ], "clips": { "c": { "frames": [ "door_0" ] } } }""", "frameRate" },
        { """{ "states": [ { "name": "A", "clip": "c" } ], "clips": { "c": { "curves": [ { "component": "Image", "property": "Sprite", "keys": [ [0, 1] ] } ] } } }""", "Image.Sprite" },
        { """{ "states": [ { "name": "A", "clip": "c" } ], "clips": { "c": { "curves": [ { "component": "Transform", "property": "LocalScale.x", "keys": [ [1, 1], [0, 2] ] } ] } } }""", "time order" },
        { """{ "states": [ { "name": "*" } ] }""", "any state" },
        { """{ "states": [ { "name": "A" } ], """, "test:" },
        // JSON lets any entry of a list or map be null; each is refused by its place.
        { """{ "states": [ { "name": "A" }, null ] }""", "entry 2 of \"states\" is null" },
        { """{ "parameters": [ null ], "states": [ { "name": "A" } ] }""", "entry 1 of \"parameters\" is null" },
        { """{ "states": [ { "name": "A", "transitions": [ null ] } ] }""", "entry 1 of the transitions of state 'A' is null" },
        { """{ "states": [ { "name": "A" } ], "anyState": [ null ] }""", "entry 1 of \"anyState\" is null" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ null ] } ] } ] }""", "entry 1 of the conditions of the transition from state 'A' to 'A' is null" },
        { """{ "states": [ { "name": "A" } ], "clips": { "c": null } }""", "clip 'c' is null" },
        { """{ "states": [ { "name": "A" } ], "clips": { "c": { "frameRate": 8, "frames": [ "door_0", null ] } } }""", "entry 2 of \"frames\" is null" },
        { """{ "states": [ { "name": "A" } ], "clips": { "c": { "curves": [ null ] } } }""", "clip 'c': entry 1 of \"curves\" is null" },
        { """{ "states": [ { "name": "A" } ], "clips": { "c": { "curves": [ { "component": "Transform", "property": "LocalScale.x", "keys": [ null ] } ] } } }""", "entry 1 of the keys of Transform.LocalScale.x is null" },
        { """{ "states": [ { "name": "A" } ], "clips": { "c": { "events": [ null ] } } }""", "entry 1 of \"events\" is null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_document_is_rejected_with_a_message_that_names_the_fault(string json, string fragment)
    {
        // Assert.Throws accepts this exact type only, so the cut-off document's syntax error must
        // also arrive as InvalidDataException and not as the parser's own exception.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorFixture.Load(json));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        // "test" is the name AnimatorFixture passes to the loader, so the prefix tells which
        // document is at fault.
        Assert.StartsWith("test:", e.Message, StringComparison.Ordinal);
    }
}
