/*
 * Checks what the loader reports when a scene or template document is wrong. Documents are given
 * as JSON text, loading has to throw, and the errors held by the exception are compared by file,
 * object path, component, field and message. A fault does not end the load at once: errors are
 * gathered across the document, with a cap on how many are kept. Two tests build their own loader
 * to control where text and assets come from; the others go through the in-memory set made by
 * Docs.
 */
namespace Quarrow.Engine.Tests.Documents;

public class DocumentErrorTests
{
    /// <summary>
    /// Makes a new set on every call, so no test meets templates cached by another. Beside a sound
    /// template it holds one with a value of the wrong type and a pair whose children instance each
    /// other.
    /// </summary>
    private static InlineDocs Docs() => new InlineDocs()
        .With("templates/gun", """{ "name": "Gun", "children": [ { "name": "Muzzle" } ], "components": [ { "type": "Probe" } ] }""")
        .With("templates/broken", """{ "name": "Broken", "components": [ { "type": "Probe", "count": "many" } ] }""")
        .With("templates/loopA", """{ "name": "A", "children": [ { "template": "templates/loopB" } ] }""")
        .With("templates/loopB", """{ "name": "B", "children": [ { "template": "templates/loopA" } ] }""");

    /// <summary>One object "Root/Item" whose Probe gets the given members.</summary>
    private static string WithProbe(string members) =>
        $$"""{ "objects": [ { "name": "Root", "children": [ { "name": "Item", "components": [ { "type": "Probe", {{members}} } ] } ] } ] }""";

    /// <summary>
    /// Paths use names where they are known, as in Root/Item, and positions such as objects[0] or
    /// A/children[0] where there is no name to use. Faults of the whole document, such as bad JSON,
    /// have an empty path; component and field are null when the fault lies above their level. The
    /// surrogate rows must hand the escape on undecoded, through a raw string or a doubled
    /// backslash, so that the JSON reader is what meets it. Text given to WithProbe follows a comma
    /// and so needs at least one member.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Faults => new()
    {
        // document, object path, component, field, what the message says
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "A", "Nope", null, "there is no component type 'Nope'" },
        { WithProbe("\"cuont\": 1"), "Root/Item", "Probe", "cuont", "Probe has no field 'cuont'" },
        { WithProbe("\"count\": 1.5"), "Root/Item", "Probe", "count", "expected a whole number, found 1.5" },
        { WithProbe("\"armed\": \"yes\""), "Root/Item", "Probe", "armed", "expected true or false" },
        { WithProbe("\"label\": 3"), "Root/Item", "Probe", "label", "expected a string" },
        { WithProbe("\"kind\": \"laser\""), "Root/Item", "Probe", "kind", "ShotKind has no value 'laser' (it has straight, fan, guidedRocket)" },
        { WithProbe("\"kind\": 1"), "Root/Item", "Probe", "kind", "expected a ShotKind name" },
        { WithProbe("\"tint\": \"red\""), "Root/Item", "Probe", "tint", "expected a colour" },
        { WithProbe("\"tint\": \"#12 456\""), "Root/Item", "Probe", "tint", "expected a colour" },
        { WithProbe("\"offset\": [1, 2, 3]"), "Root/Item", "Probe", "offset", "expected [x, y]" },
        { WithProbe("\"numbers\": [1, \"x\"]"), "Root/Item", "Probe", "numbers[1]", "expected a whole number" },
        { WithProbe("\"spreads\": [{}, { \"angel\": 2 }]"), "Root/Item", "Probe", "spreads[1].angel", "Spread has no field 'angel'" },
        { WithProbe("\"table\": {}"), "Root/Item", "Probe", "table", "cannot be set from a document" },
        { WithProbe("\"other\": \"Root/Itme\""), "Root/Item", "Probe", "other", "there is no object 'Root/Itme'" },
        { WithProbe("\"otherProbe\": \"Root\""), "Root/Item", "Probe", "otherProbe", "'Root' has no Probe" },
        { WithProbe("\"anyComponent\": { \"object\": \"Root/Item\", \"component\": \"Probe\", \"index\": 1 }"), "Root/Item", "Probe", "anyComponent", "has only 1 Probe component(s); index 1 does not exist" },
        { WithProbe("\"otherProbe\": { \"object\": \"Root/Item\", \"component\": \"Marker\" }"), "Root/Item", "Probe", "otherProbe", "a Marker is not one" },
        { WithProbe("\"anyComponent\": \"Root/Item\""), "Root/Item", "Probe", "anyComponent", "the field holds any kind of component; name it" },
        { WithProbe("\"other\": { \"objekt\": \"Root\" }"), "Root/Item", "Probe", "other", "not \"objekt\"" },
        { WithProbe("\"anyComponent\": { \"object\": \"Root/Item\", \"index\": \"one\" }"), "Root/Item", "Probe", "anyComponent", "not \"index\"" },
        { WithProbe("\"template\": { \"template\": \"templates/none\" }"), "Root/Item", "Probe", "template", "there is no template 'templates/none'" },
        { WithProbe("\"sprite\": \"art/x\""), "Root/Item", "Probe", "sprite", "there is no Sprite 'art/x'" },
        { WithProbe("\"sprite\": 5"), "Root/Item", "Probe", "sprite", "the content path of a Sprite" },
        { """{ "objects": [ { "name": "A" }, { "name": "A" }, { "name": "B", "components": [ { "type": "Probe", "other": "A" } ] } ] }""", "B", "Probe", "other", "several objects have the path 'A'" },
        { """{ "objects": [ { "name": "A", "layer": "Nowhere" } ] }""", "A", null, null, "there is no layer named 'Nowhere'" },
        { """{ "objects": [ { "name": "A", "layer": 32 } ] }""", "A", null, null, "is not a layer number" },
        { """{ "objects": [ { "name": "A", "postion": [1, 2] } ] }""", "A", null, null, "unknown key \"postion\"" },
        { """{ "objects": [ { "name": "A", "position": [1] } ] }""", "A", null, null, "\"position\" must be [x, y] or [x, y, z]" },
        { """{ "objects": [ { "name": "A", "children": [ { "tag": "X" } ] } ] }""", "A/children[0]", null, null, "an object needs a \"name\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "count": 1 } ] } ] }""", "A", null, null, "a component needs a \"type\"" },
        { """{ "objects": [ { "template": "templates/none" } ] }""", "objects[0]", null, null, "there is no template 'templates/none'" },
        { """{ "objects": [ { "template": "templates/gun", "overrides": { "Barrel": { "active": false } } } ] }""", "Gun", null, null, "the template 'templates/gun' has no child 'Barrel'" },
        { """{ "objects": [ { "template": "templates/gun", "overrides": { "Muzzle": { "components": [ { "type": "Probe" } ] } } } ] }""", "Gun/Muzzle", "Probe", null, "gives 'Gun/Muzzle' no Probe to override" },
        { """{ "objects": [ { "template": "templates/gun", "components": [ { "type": "Probe", "spede": 1 } ] } ] }""", "Gun", "Probe", "spede", "Probe has no field 'spede'" },
        { """{ "objects": [ { "template": "templates/gun", "components": [ { "type": "Probe", "index": "x" } ] } ] }""", "Gun", "Probe", null, "\"index\" must be a whole number from 0" },
        { """{ "objects": [ { "name": "A", } """, "", null, null, "is not valid JSON" },
        { """{ "things": [] }""", "", null, null, "unknown key \"things\"" },
        { """{ "objects": [ { "name": "A\ud800" } ] }""", "", null, null, "the string at $.objects[0].name holds a lone UTF-16 surrogate" },
        { WithProbe("\"label\": \"x\\udfff\""), "", null, null, "the string at $.objects[0].children[0].components[0].label holds a lone UTF-16" },
        { WithProbe("\"\\ud800\": 1"), "", null, null, "the string at $.objects[0].children[0].components[0] (a key) holds a lone" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_file_the_object_the_component_and_the_field(string json, string objectPath, string? component, string? field, string fragment)
    {
        var e = Docs().LoadFails(json, "scenes/Faulty");

        // Other errors may stand beside the expected one, but the fragment has to match a single
        // error, so a new row needs wording specific enough for that.
        var error = Assert.Single(e.Errors, x => x.Message.Contains(fragment, StringComparison.Ordinal));
        Assert.Equal(("scenes/Faulty", objectPath, component, field), (error.File, error.ObjectPath, error.Component, error.Field));
        Assert.Contains("scenes/Faulty", e.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        // Faults of the whole document have no object path, so there is nothing to look for in the
        // text.
        if (objectPath.Length > 0) Assert.Contains($"'{objectPath}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        var e = Docs().LoadFails("""
        { "objects": [
          { "name": "A", "components": [ { "type": "Probe", "count": "x", "speed": "y" }, { "type": "Nope" } ] },
          { "name": "B", "layer": "Nowhere", "components": [ { "type": "Probe", "other": "C" } ] }
        ] }
        """);
        // The order shows two passes. Unknown types and bad layers come up for all objects first,
        // and field values after that, when references have objects to point at; so B's layer
        // stands before A's count. The blank after B is what a null component leaves.
        Assert.Equal(
            new[] { "A Nope", "B ", "A Probe.count", "A Probe.speed", "B Probe.other" },
            e.Errors.Select(x => $"{x.ObjectPath} {x.Component}{(x.Field == null ? "" : "." + x.Field)}"));
    }

    [Fact]
    public void A_flood_of_faults_keeps_the_first_and_counts_the_rest()
    {
        var names = string.Join(",", Enumerable.Repeat("\"x\"", 100_000));
        // All 100,000 strings are wrong for a list of whole numbers. They are all counted but only
        // the first MaxErrors are kept; 99,800 unlisted means that limit is 200, so changing it
        // means changing the expected ending too.
        var e = Docs().LoadFails(WithProbe($"\"numbers\": [{names}]"));

        Assert.Equal(Engine.Documents.DocumentException.MaxErrors, e.Errors.Count);
        Assert.Equal("numbers[0]", e.Errors[0].Field);
        Assert.Contains("(100000 errors)", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("... and 99800 more errors, not listed.", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The escape stays as written in the raw string and becomes a real nul character when the JSON
    /// is read. A store over a real directory is used because .NET file calls may answer such a
    /// path with an argument error and not with a missing file; the loader has to report it as a
    /// missing template either way.
    /// </summary>
    [Fact]
    public void A_path_with_a_nul_names_no_file()
    {
        var root = Directory.CreateTempSubdirectory("quarrow-docs-").FullName;
        // A failed assertion throws, so the temporary directory is removed in the finally block.
        try
        {
            var loader = new Engine.Documents.DocumentLoader(new Engine.Content.ContentStore(root));
            var e = Assert.Throws<Engine.Documents.DocumentException>(() =>
                loader.LoadInto(new Simulation(), "scenes/X", """{ "objects": [ { "template": "templates/a\u0000b" } ] }"""));
            var error = Assert.Single(e.Errors);
            // The object's name would have come from the template, so its position has to identify
            // it.
            Assert.Equal(("scenes/X", "objects[0]"), (error.File, error.ObjectPath));
            Assert.Contains("there is no template", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_faulty_template_is_reported_under_its_own_file_once_however_often_it_is_used()
    {
        var docs = Docs();
        var e = docs.LoadFails("""{ "objects": [ { "template": "templates/broken" }, { "template": "templates/broken" } ] }""");

        // The details belong to the template's own file and appear once although two objects use
        // it; the scene adds a single entry saying that the template could not be loaded.
        var inTemplate = Assert.Single(e.Errors, x => x.File == "templates/broken");
        Assert.Equal(("Broken", "Probe", "count"), (inTemplate.ObjectPath, inTemplate.Component, inTemplate.Field));
        Assert.Single(e.Errors, x => x.File == "scenes/Test" && x.Message.Contains("could not be loaded", StringComparison.Ordinal));
        // Asking the same loader again must throw with the same details, so a failed template
        // can't pass for a loaded one and the cause is not lost after the first report.
        var again = Assert.Throws<Engine.Documents.DocumentException>(() => docs.Loader.Template("templates/broken"));
        Assert.Contains(again.Errors, x => x.File == "templates/broken" && x.Field == "count");
    }

    /// <summary>
    /// Loading loopA leads to loopB, whose child asks for loopA while that is still being loaded.
    /// The fault is placed in loopB, where the ring closes, and the message lists the chain in the
    /// order of loading. That child has only a template and no name, hence children[0].
    /// </summary>
    [Fact]
    public void Templates_that_instance_each_other_are_a_fault_of_the_template_that_closes_the_loop()
    {
        var e = Docs().LoadFails("""{ "objects": [ { "template": "templates/loopA" } ] }""");

        var loop = Assert.Single(e.Errors, x => x.Message.Contains("instances itself", StringComparison.Ordinal));
        Assert.Equal(("templates/loopB", "B/children[0]"), (loop.File, loop.ObjectPath));
        Assert.Contains("(templates/loopA > templates/loopB > templates/loopA)", loop.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_asset_resolver_is_a_fault_not_a_null()
    {
        var docs = new InlineDocs();
        // This loader is told how to fetch text but not how to get assets. The clip must then
        // become an error on its list entry, as a silent null would only be noticed later, when
        // something uses the clip.
        var loader = new Engine.Documents.DocumentLoader(p => docs.Files.TryGetValue(p, out var t) ? t : null);
        // Component types come from registered assemblies; Probe has to be known here for the load
        // to get as far as its clips.
        loader.Types.Add(typeof(Probe).Assembly);
        var e = Assert.Throws<Engine.Documents.DocumentException>(() =>
            loader.LoadInto(new Simulation(), "scenes/X", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "clips": ["sounds/a"] } ] } ] }"""));
        var error = Assert.Single(e.Errors);
        Assert.Equal("clips[0]", error.Field);
        Assert.Contains("no resolver for AudioClip assets", error.Message, StringComparison.Ordinal);
    }
}
