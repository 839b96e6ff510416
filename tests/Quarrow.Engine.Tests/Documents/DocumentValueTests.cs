/*
 * Checks how JSON values in a document turn into the fields and properties of components and the
 * settings of objects. Each test loads inline text through InlineDocs and compares the live
 * objects with what was written. Shorter forms, such as two numbers for a vector, and keys left
 * out are covered along with the full forms. The last two tests look at the loader itself, at its
 * sharing of assets and its custom value readers.
 */
using System.Numerics;

namespace Quarrow.Engine.Tests.Documents;

public class DocumentValueTests
{
    [Fact]
    public void Every_value_kind_reaches_its_field()
    {
        var docs = new InlineDocs();
        var sim = docs.Load("""
        {
          // Comments and trailing commas are allowed, for content authors.
          "objects": [
            { "name": "Gun", "components": [
              { "type": "Probe",
                "count": 7, "big": 5000000000, "speed": 2.5, "precise": 0.125, "armed": true, "label": "héllo",
                "kind": "guidedRocket", "sides": ["Left", "Back"],
                "offset": [1.5, -2], "target3": [1, 2], "tint": "#FF800040", "maybe": 4,
                "numbers": [3, 1, 2], "weights": [0.5, 1e1], "kinds": ["fan", "straight"], "grid": [[1], [2, 3]],
                "spread": { "angle": 30, "offsets": [[0, 1]] },
                "spreads": [{ "count": 2 }, { "count": 5, "angle": -1 }],
                "sprite": "sprites/gun", "clips": ["sounds/a", "sounds/b"],
                "Lives": 9, "Enabled": false,
              },
            ] },
          ],
        }
        """);
        var p = sim.FindByName("Gun")!.GetComponent<Probe>()!;

        Assert.Equal(7, p.count);
        // Above the range of an int, so a reader that went through 32 bits would fail here.
        Assert.Equal(5_000_000_000L, p.big);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(0.125, p.precise);
        Assert.True(p.armed);
        Assert.Equal("héllo", p.label);
        Assert.Equal(ShotKind.guidedRocket, p.kind);
        // A flags enum is written as a list of names, which are combined into one value: Left 1
        // and Back 4 give 5.
        Assert.Equal(Sides.Left | Sides.Back, p.sides);
        Assert.Equal(new Vector2(1.5f, -2f), p.offset);
        // Two numbers are enough for a Vector3 position or target; the missing z becomes 0.
        Assert.Equal(new Vector3(1f, 2f, 0f), p.target3);
        // The digits are red, green, blue and alpha: FF is 255, 80 is 128, 00 is 0 and 40 is 64,
        // each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), p.tint);
        Assert.Equal(4, p.maybe);
        Assert.Equal(new[] { 3, 1, 2 }, p.numbers);
        // JSON's exponent form is accepted, 1e1 being 10, and arrays are filled as lists are.
        Assert.Equal(new[] { 0.5f, 10f }, p.weights);
        Assert.Equal(new[] { ShotKind.fan, ShotKind.straight }, p.kinds);
        Assert.Equal(new[] { 2, 3 }, p.grid[1]);
        // Members a document leaves out keep the code's defaults.
        Assert.Equal(1, p.spread.count);
        Assert.Equal(30f, p.spread.angle);
        Assert.Equal(new Vector2(0f, 1f), Assert.Single(p.spread.offsets));
        Assert.Equal(new[] { (2, 0f), (5, -1f) }, p.spreads.Select(s => (s.count, s.angle)));
        Assert.Equal("sprites/gun", p.sprite!.Name);
        Assert.Equal(new[] { "sounds/a", "sounds/b" }, p.clips.Select(c => c.Name));
        // Lives and Enabled are set by the same kind of key as the fields, so properties can be
        // set as well.
        Assert.Equal(9, p.Lives);
        Assert.False(p.Enabled);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_active_and_transform()
    {
        var sim = new InlineDocs().Load("""
        { "objects": [
          { "name": "A", "tag": "Enemy", "layer": 13, "position": [1, 2], "rotation": 90, "scale": 2 },
          { "name": "B", "layer": "Default", "active": false, "position": [1, 2, 3], "scale": [2, 3] },
          { "name": "C", "position": [0, 0], "children": [ { "name": "D", "position": [1, 0], "scale": [1, 1, 4] } ] }
        ] }
        """);
        // The indices below rely on document order with a child after its parent: A, B, C, then D
        // at 3.
        var all = sim.AllObjects().ToList();
        var a = all[0];
        Assert.Equal(("A", "Enemy", 13), (a.Name, a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.LocalRotation);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);

        var b = all[1];
        // A layer may be given by name, and "Default" is layer 0. B has no tag key, so it keeps
        // the untagged value.
        Assert.Equal((0, GameObject.Untagged), (b.Layer, b.Tag));
        Assert.False(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        // With two numbers a scale's z stays 1, where a position's z becomes 0; a z of 0 would
        // flatten the object.
        Assert.Equal(new Vector3(2, 3, 1), b.Transform.LocalScale);

        var d = all[3];
        Assert.Equal("C/D", d.Path);
        Assert.Equal(new Vector3(1, 1, 4), d.Transform.LocalScale);
    }

    [Fact]
    public void An_asset_is_resolved_once_and_shared()
    {
        var docs = new InlineDocs();
        var sim = docs.Load("""
        { "objects": [
          { "name": "A", "components": [ { "type": "Probe", "sprite": "sprites/x" } ] },
          { "name": "B", "components": [ { "type": "Probe", "sprite": "sprites/x" } ] }
        ] }
        """);
        // A new simulation but the same loader, so the third use of the sprite also has to come
        // from the loader's cache for the count to stay at 1.
        docs.Load("""{ "objects": [ { "name": "C", "components": [ { "type": "Probe", "sprite": "sprites/x" } ] } ] }""");

        Assert.Same(sim.FindByName("A")!.GetComponent<Probe>()!.sprite, sim.FindByName("B")!.GetComponent<Probe>()!.sprite);
        Assert.Equal(1, docs.SpriteReads);
    }

    [Fact]
    public void A_registered_value_reader_reads_its_own_form()
    {
        var docs = new InlineDocs();
        // Registered before the load, the reader takes over how a Spread is written: here a
        // string, whose length becomes the count, so "abcd" gives 4.
        docs.Loader.RegisterValue<Spread>(e => new Spread { count = e.GetString()!.Length });
        var p = docs.Load("""{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "spread": "abcd" } ] } ] }""")
            .FindByName("A")!.GetComponent<Probe>()!;
        Assert.Equal(4, p.spread.count);
    }
}
