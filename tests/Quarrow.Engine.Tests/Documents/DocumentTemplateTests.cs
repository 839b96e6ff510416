/*
 * Checks how a template document becomes objects in a scene: what an instance may override, where
 * its references point, and that instances share no changeable state with the template the loader
 * caches. Documents are held in memory by InlineDocs, whose loader keeps its templates across
 * several loads, each into a fresh simulation. The tests share one player template, and most
 * expected values are either its own or an override laid over them.
 */
using System.Numerics;

namespace Quarrow.Engine.Tests.Documents;

public class DocumentTemplateTests
{
    /// <summary>
    /// The reference paths start at the template's own root name, Player, and must still resolve
    /// when an instance is renamed. Gun carries two Markers so that an override has to pick one by
    /// index.
    /// </summary>
    private const string PlayerTemplate = """
    { "name": "Player", "tag": "Player", "position": [5, 5], "components": [
        { "type": "Probe", "label": "body", "count": 1, "numbers": [1, 2], "otherProbe": "Player/GunHolder/Gun", "other": "Player/GunHolder" } ],
      "children": [
        { "name": "GunHolder", "position": [0.5, 0], "children": [
          { "name": "Gun", "components": [
            { "type": "Marker", "note": "a" },
            { "type": "Marker", "note": "b" },
            { "type": "Probe", "label": "gun", "speed": 3, "spread": { "count": 4, "angle": 10 } } ] } ] } ] }
    """;

    private static InlineDocs Docs() => new InlineDocs().With("templates/player", PlayerTemplate);

    [Fact]
    public void An_instance_takes_overrides_on_its_root_and_on_children_by_path()
    {
        var docs = Docs();
        // Override paths are relative to the instance's root and use the template's names, so
        // "GunHolder/Gun" finds the gun even though the same override renames it to Rifle. The
        // root's "other": "Level" is looked up in the scene, outside the template. Index 1 means
        // the second Marker.
        var sim = docs.Load("""
        { "objects": [
          { "name": "Level" },
          { "template": "templates/player", "name": "Hero", "position": [1, 2], "rotation": 45, "tag": "PlayerTrigger",
            "components": [ { "type": "Probe", "count": 9, "kind": "fan", "other": "Level" } ],
            "overrides": {
              "GunHolder": { "active": false, "position": [0, 1] },
              "GunHolder/Gun": { "name": "Rifle", "components": [
                { "type": "Probe", "speed": 8, "spread": { "angle": 20 } },
                { "type": "Marker", "index": 1, "note": "B" } ] }
            },
            "children": [ { "name": "Badge" } ] }
        ] }
        """);
        var hero = sim.AllObjects().First(o => o.Name == "Hero");
        var body = hero.GetComponent<Probe>()!;
        var holder = hero.Transform.Find("GunHolder")!.GameObject;
        var rifle = hero.Transform.Find("GunHolder/Rifle")!.GameObject;

        Assert.Equal(("PlayerTrigger", new Vector3(1, 2, 0), 45f), (hero.Tag, hero.Transform.LocalPosition, hero.Transform.LocalRotation));
        // Components are merged key by key: count and kind come from the scene, while label, which
        // it leaves out, stays as the template set it.
        Assert.Equal((9, ShotKind.fan, "body"), (body.count, body.kind, body.label));
        Assert.Equal(new[] { 1, 2 }, body.numbers);
        Assert.Same(sim.FindByName("Level"), body.other);
        Assert.False(holder.ActiveSelf);
        // An overriding position replaces the template's (0.5, 0) and is not added to it.
        Assert.Equal(new Vector3(0, 1, 0), holder.Transform.LocalPosition);
        var gun = rifle.GetComponent<Probe>()!;
        Assert.Equal((8f, "gun"), (gun.speed, gun.label));
        // A nested data object is merged: the count the template set stays.
        Assert.Equal((4, 20f), (gun.spread.count, gun.spread.angle));
        // Only the Marker at index 1 changed; the first keeps its "a".
        Assert.Equal(new[] { "a", "B" }, rifle.GetComponents<Marker>().Select(m => m.note));
        Assert.NotNull(hero.Transform.Find("Badge"));
        // References inside the template point into the instance.
        Assert.Same(gun, body.otherProbe);
    }

    [Fact]
    public void Instances_are_clones_and_play_never_changes_the_cached_template()
    {
        var docs = Docs();
        var sim = docs.Load("""
        { "objects": [
          { "template": "templates/player", "name": "P1", "components": [ { "type": "Probe", "count": 5 } ] },
          { "template": "templates/player", "name": "P2" },
          { "name": "Watcher", "components": [ { "type": "Probe", "other": "P2/GunHolder", "otherProbe": "P1/GunHolder/Gun" } ] }
        ] }
        """);
        var template = docs.Loader.Template("templates/player");
        var p1 = sim.FindByName("P1")!.GetComponent<Probe>()!;
        var p2 = sim.FindByName("P2")!.GetComponent<Probe>()!;
        // Changes a list in place on one instance. If cloning shared the list, the 3 would turn up
        // in the template's numbers or in P1's.
        p2.numbers.Add(3);
        sim.Step(1 / 30f);

        var t = template.GetComponent<Probe>()!;
        Assert.True(template.IsTemplate);
        // After one step an instance has counted a frame, but the template has counted none, so it
        // takes no part in play.
        Assert.Equal(("Player", 1, 0), (template.Name, t.count, t.frames));
        Assert.Equal(new[] { 1, 2 }, t.numbers);
        Assert.Equal(new[] { 1, 2 }, p1.numbers);
        Assert.Equal(5, p1.count);
        Assert.Equal(1, p2.count);
        Assert.Equal(1, p1.frames);
        // The template's reference still points at its own gun, so making instances did not
        // redirect it.
        Assert.Same(template.Transform.Find("GunHolder/Gun")!.GameObject.GetComponent<Probe>(), t.otherProbe);

        var watcher = sim.FindByName("Watcher")!.GetComponent<Probe>()!;
        Assert.Same(sim.FindByName("P2/GunHolder"), watcher.other);
        Assert.Same(sim.FindByName("P1/GunHolder/Gun")!.GetComponent<Probe>(), watcher.otherProbe);
        // The template is read once for both instances and for the later scene.
        docs.Files.Remove("templates/player");
        // With the text gone from Files, this load could only fail if the loader asked for it
        // again; not throwing is the whole check.
        docs.Load("""{ "objects": [ { "template": "templates/player" } ] }""");
    }

    [Fact]
    public void A_template_may_instance_another_template()
    {
        // The root of a template document may itself name a template. Boss lays its name, scale
        // and gun speed over the player's, and the scene then lays a position over that.
        var docs = Docs().With("templates/boss", """
        { "template": "templates/player", "name": "Boss", "scale": 2,
          "overrides": { "GunHolder/Gun": { "components": [ { "type": "Probe", "speed": 30 } ] } } }
        """);
        var sim = docs.Load("""{ "objects": [ { "template": "templates/boss", "position": [3, 0] } ] }""");
        var boss = sim.FindByName("Boss")!;

        // A single number for scale sets all three axes.
        Assert.Equal(new Vector3(2f), boss.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 0, 0), boss.Transform.LocalPosition);
        Assert.Equal(30f, sim.FindByName("Boss/GunHolder/Gun")!.GetComponent<Probe>()!.speed);
        // The boss's speed of 30 went into its own copy; the player template it was built from
        // still holds 3.
        Assert.Equal(3f, docs.Loader.Template("templates/player").Transform.Find("GunHolder/Gun")!.GameObject.GetComponent<Probe>()!.speed);
    }
}
