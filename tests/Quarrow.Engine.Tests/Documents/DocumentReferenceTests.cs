/*
 * Checks how references in documents become links between objects, and when those objects start to
 * run. Loading builds the objects, sets their fields and only then runs creation handlers in
 * document order, so a handler can follow a reference to something written further down. A
 * reference may be a plain object path, a path with a component type and index, or a template.
 * Template references lead to the loader's cached template, from which live copies are spawned.
 */
namespace Quarrow.Engine.Tests.Documents;

public class DocumentReferenceTests
{
    [Fact]
    public void References_reach_objects_transforms_and_components_earlier_or_later_in_the_document()
    {
        var sim = new InlineDocs().Load("""
        { "objects": [
          { "name": "Player", "components": [
            { "type": "Probe", "label": "player",
              "other": "Enemies/Grunt",
              "otherTransform": "Enemies",
              "otherProbe": "Enemies/Grunt",
              "anyComponent": { "object": "Enemies/Grunt", "component": "Marker", "index": 1 },
              "targets": ["Enemies", "Enemies/Grunt", null] } ] },
          { "name": "Enemies", "children": [
            { "name": "Grunt", "components": [
              { "type": "Marker", "note": "first" },
              { "type": "Probe", "label": "grunt", "other": "Player" },
              { "type": "Marker", "note": "second", "next": { "object": "Enemies/Grunt", "component": "Marker" } } ] } ] }
        ] }
        """);
        var player = sim.FindByName("Player")!.GetComponent<Probe>()!;
        var grunt = sim.FindByName("Enemies/Grunt")!;

        Assert.Same(grunt, player.other);
        Assert.Same(sim.FindByName("Enemies")!.Transform, player.otherTransform);
        Assert.Equal("grunt", player.otherProbe!.label);
        var markers = grunt.GetComponents<Marker>();
        // The index counts components of the named type only: Grunt holds Marker, Probe, Marker,
        // so Marker 1 is its third component. Without an index, as in next, the first Marker is
        // taken.
        Assert.Same(markers[1], player.anyComponent);
        Assert.Same(markers[0], markers[1].next);
        // A null entry keeps its place in the list, so positions match the document.
        Assert.Equal(new[] { "Enemies", "Grunt", null }, player.targets.Select(t => t?.Name));
        Assert.Same(sim.FindByName("Player"), grunt.GetComponent<Probe>()!.other);
    }

    [Fact]
    public void Objects_go_live_in_document_order_only_after_every_field_is_set()
    {
        var sim = new InlineDocs().Load("""
        { "objects": [
          { "name": "First", "components": [ { "type": "Probe", "count": 1, "otherProbe": "Last", "lookForTag": "PlayerTrigger" } ],
            "children": [ { "name": "Child", "components": [ { "type": "Probe", "count": 2 } ] } ] },
          { "name": "Hidden", "active": false, "components": [ { "type": "Probe", "count": 4 } ] },
          { "name": "Last", "tag": "PlayerTrigger", "components": [ { "type": "Probe", "count": 3, "label": "last" } ] }
        ] }
        """);
        var probes = sim.FindObjectsOfType<Probe>();

        // A parent comes before its children and these before the next root, which gives 1, 2, 3;
        // the inactive object with count 4 is left out.
        Assert.Equal(new[] { 1, 2, 3 }, probes.Select(p => p.count));
        // The first object's creation handler saw its reference to a later object set, and found the whole active
        // scene (the inactive object is not found and is not created).
        Assert.Equal("1|last|4|Last|3", probes[0].seenAtCreation);
        Assert.Null(sim.AllObjects().Single(o => o.Name == "Hidden").GetComponent<Probe>()!.seenAtCreation);
    }

    /// <summary>
    /// Menu stands first, so its creation handler switches Panel off while Panel's subtree still
    /// waits its turn. Activity therefore has to be checked when that turn comes; going by the
    /// state in the document would create Button under an inactive parent.
    /// </summary>
    [Fact]
    public void An_object_switched_off_by_an_earlier_creation_handler_is_created_only_when_switched_on()
    {
        var sim = new InlineDocs().Load("""
        { "objects": [
          { "name": "Menu", "components": [ { "type": "Switcher", "switchOff": "Panel" } ] },
          { "name": "Panel", "children": [ { "name": "Button", "components": [ { "type": "Probe" } ] } ] }
        ] }
        """);
        var panel = sim.AllObjects().Single(o => o.Name == "Panel");
        var button = panel.Transform.Find("Button")!.GameObject.GetComponent<Probe>()!;
        Assert.False(panel.ActiveInHierarchy);
        Assert.Null(button.seenAtCreation);

        // Creation happens inside this call, before any step; the step that follows brings the
        // first frame.
        panel.SetActive(true);
        Assert.NotNull(button.seenAtCreation);
        sim.Step(1 / 30f);
        Assert.Equal(1, button.frames);
    }

    [Fact]
    public void A_template_reference_gives_the_cached_template_or_its_component()
    {
        var docs = new InlineDocs().With("templates/shot", """
        { "name": "Shot", "components": [ { "type": "Probe", "speed": 12 } ] }
        """);
        var sim = docs.Load("""
        { "objects": [ { "name": "Gun", "components": [
          { "type": "Probe", "template": { "template": "templates/shot" }, "templateProbe": { "template": "templates/shot" } } ] } ] }
        """);
        var gun = sim.FindByName("Gun")!.GetComponent<Probe>()!;

        Assert.Same(docs.Loader.Template("templates/shot"), gun.template);
        Assert.True(gun.template!.IsTemplate);
        Assert.Same(gun.template.GetComponent<Probe>(), gun.templateProbe);

        // Spawning by component returns the copy's own Probe, which carries over the template's
        // speed of 12.
        var shot = sim.Spawn(gun.templateProbe!, new System.Numerics.Vector3(1, 0, 0), 0f);
        Assert.Equal(12f, shot.speed);
        Assert.False(shot.GameObject.IsTemplate);
    }

    /// <summary>
    /// A field merely points at the template, so it can hold the very object it belongs to. As a
    /// child, the template would contain itself without end, which is a loading fault.
    /// </summary>
    [Fact]
    public void A_template_may_refer_to_itself()
    {
        var docs = new InlineDocs().With("templates/flak", """
        { "name": "Flak", "components": [ { "type": "Probe", "template": { "template": "templates/flak" } } ] }
        """);
        var flak = docs.Loader.Template("templates/flak");
        Assert.Same(flak, flak.GetComponent<Probe>()!.template);
    }
}
