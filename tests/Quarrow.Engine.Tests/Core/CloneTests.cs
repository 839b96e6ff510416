using System.Numerics;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

public class CloneTests
{
    public struct Slot
    {
        public Plain? Part;
        public Transform? Anchor;
        public float Weight;
    }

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
        public Slot? Maybe;
        public Vector3 Offset;
    }

    [Fact]
    public void References_to_children_inside_structs_and_lists_of_data_classes_point_into_the_clone()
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
        rig.Maybe = new Slot { Part = part };
        rig.Offset = new Vector3(1, 2, 3);

        using var run = new HeadlessRunner();
        GameObject? clone = null;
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
        Assert.Same(part, rig.Slots[0].Part);
    }
}
