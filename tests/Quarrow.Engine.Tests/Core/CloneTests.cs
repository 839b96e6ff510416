/*
 * Checks that a copy of a template object has its references to the template's own children and
 * components redirected to the copy's counterparts, even inside arrays, lists, structs and data
 * classes, while references to outside objects stay as they are. Rig holds such references in
 * differently shaped fields. One test spawns a single copy; the other spoils a pooled copy,
 * destroys it, spawns it again and holds it and a newly made copy to the same rule.
 */
using System.Numerics;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Being a struct, a Slot read from a list is a copy: redirecting its references has no effect
    /// until the whole value is stored back.
    /// </summary>
    public struct Slot
    {
        public Plain? Part;
        public Transform? Anchor;
        public float Weight;
    }

    /// <summary>
    /// A plain class rather than a component, so each copy of a Rig needs its own instance; a
    /// shared one would let a copy change the template.
    /// </summary>
    public sealed class Stage
    {
        public Plain? Part;
        public List<Slot> Slots = new();
    }

    public sealed class Rig : Component
    {
        public Slot[] Slots = Array.Empty<Slot>();
        public List<Slot> SlotList = new();
        public List<Stage> Stages = new();
        public Slot Single;
        /// <summary>
        /// Stays null unless a test sets it; the references then sit one layer deeper, inside the
        /// nullable.
        /// </summary>
        public Slot? Maybe;
        public Vector3 Offset;
    }

    [Fact]
    public void References_to_children_inside_structs_and_lists_of_data_classes_point_into_the_clone()
    {
        var template = new GameObject("boss");
        var arm = new GameObject("arm");
        // Parenting makes the arm part of what is copied; "elsewhere" gets no parent, so
        // references to it must survive unchanged.
        arm.Transform.SetParent(template.Transform);
        var part = arm.AddComponent<Plain>();
        var outside = new GameObject("elsewhere").AddComponent<Plain>();
        var rig = template.AddComponent<Rig>();
        rig.Slots = new[] { new Slot { Part = part, Anchor = arm.Transform, Weight = 2 }, new Slot { Part = outside, Weight = 3 } };
        rig.SlotList = new List<Slot> { new() { Part = part } };
        rig.Stages = new List<Stage> { new() { Part = part, Slots = new List<Slot> { new() { Anchor = arm.Transform } } } };
        rig.Single = new Slot { Part = part, Anchor = arm.Transform, Weight = 5 };
        rig.Maybe = new Slot { Part = part };
        rig.Offset = new Vector3(1, 2, 3);

        using var run = new HeadlessRunner();
        GameObject? clone = null;
        // The clone is caught from inside the load callback, so it is null until Load has run it.
        run.Load("T", sim => clone = sim.Spawn(template, Vector3.Zero, 0));
        var c = clone!.GetComponent<Rig>()!;
        var cloneArm = clone.Transform.Find("arm")!;
        var clonePart = cloneArm.GameObject.GetComponent<Plain>();

        Assert.Same(clonePart, c.Slots[0].Part);
        Assert.Same(cloneArm, c.Slots[0].Anchor);
        Assert.Equal(2, c.Slots[0].Weight);
        Assert.Same(outside, c.Slots[1].Part);
        Assert.Equal(3, c.Slots[1].Weight);
        Assert.Same(clonePart, c.SlotList[0].Part);
        Assert.Same(clonePart, c.Stages[0].Part);
        Assert.Same(cloneArm, c.Stages[0].Slots[0].Anchor);
        Assert.Same(clonePart, c.Single.Part);
        Assert.Same(cloneArm, c.Single.Anchor);
        Assert.Equal(5, c.Single.Weight);
        Assert.Same(clonePart, c.Maybe!.Value.Part);
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        // Redirecting the clone must not have touched the template's own slots.
        Assert.Same(part, rig.Slots[0].Part);
    }

    [Fact]
    public void A_pooled_copy_set_back_takes_its_templates_data_by_the_clones_rule_in_its_own_lists_and_arrays()
    {
        var template = new GameObject("boss");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(template.Transform);
        var part = arm.AddComponent<Plain>();
        var outside = new GameObject("elsewhere").AddComponent<Plain>();
        var rig = template.AddComponent<Rig>();
        rig.Slots = new[] { new Slot { Part = part, Anchor = arm.Transform, Weight = 2 }, new Slot { Part = outside, Weight = 3 } };
        rig.SlotList = new List<Slot> { new() { Part = part } };
        rig.Stages = new List<Stage> { new() { Part = part, Slots = new List<Slot> { new() { Anchor = arm.Transform } } } };
        rig.Single = new Slot { Part = part, Anchor = arm.Transform, Weight = 5 };

        using var run = new HeadlessRunner();
        // Pools this template alone, by identity.
        run.Load("T", sim => sim.Pool.Include(t => t == template));
        var sim = run.Simulation;
        var used = sim.Spawn(template, Vector3.Zero, 0);
        var u = used.GetComponent<Rig>()!;
        // Keeps hold of the containers themselves, to tell at the end whether they were refilled
        // or replaced.
        var (slots, slotList, stages) = (u.Slots, u.SlotList, u.Stages);
        // Its use scribbles over everything it holds.
        u.Slots[0] = new Slot { Part = outside, Weight = 9 };
        u.SlotList.Add(new Slot { Anchor = used.Transform });
        u.Stages[0].Part = outside;
        u.Stages[0].Slots.Clear();
        u.Single = default;
        sim.Destroy(used);
        // The destroyed copy must be ready for reuse after these steps, as the next spawn is
        // expected to return that very object.
        run.Step(3);

        var again = sim.Spawn(template, Vector3.Zero, 0);
        Assert.Same(used, again);
        // The one pooled copy is already out again, so this spawn has to build another.
        var fresh = sim.Spawn(template, Vector3.One, 0);
        Assert.NotSame(used, fresh);
        foreach (var copy in new[] { again, fresh })
        {
            var c = copy.GetComponent<Rig>()!;
            var copyArm = copy.Transform.Find("arm")!;
            var copyPart = copyArm.GameObject.GetComponent<Plain>();
            Assert.Equal(2, c.Slots.Length);
            Assert.Same(copyPart, c.Slots[0].Part);
            Assert.Same(copyArm, c.Slots[0].Anchor);
            Assert.Equal(2, c.Slots[0].Weight);
            Assert.Same(outside, c.Slots[1].Part);
            // Single also fails if the slot added during use is still there; for the stage's slots
            // below, it fails if the cleared list was not refilled.
            Assert.Same(copyPart, c.SlotList.Single().Part);
            Assert.Same(copyPart, c.Stages.Single().Part);
            Assert.Same(copyArm, c.Stages[0].Slots.Single().Anchor);
            Assert.Same(copyPart, c.Single.Part);
            Assert.Equal(5, c.Single.Weight);
            // A container shared with the template would let one copy's use leak into it and every
            // later copy.
            Assert.NotSame(rig.Slots, c.Slots);
            Assert.NotSame(rig.Stages[0], c.Stages[0]);
        }
        // The reused copy kept its own containers and data object, refilled.
        var r = again.GetComponent<Rig>()!;
        Assert.Same(slots, r.Slots);
        Assert.Same(slotList, r.SlotList);
        Assert.Same(stages, r.Stages);
        Assert.Same(part, rig.Slots[0].Part);
    }
}
