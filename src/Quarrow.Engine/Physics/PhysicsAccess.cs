namespace Quarrow.Engine.Physics;

/// <summary>Reaching the physics world from a simulation or a component.</summary>
public static class PhysicsAccess
{
    /// <summary>The simulation's physics world (installed on first use).</summary>
    public static PhysicsWorld Physics(this Simulation simulation) => PhysicsWorld.Of(simulation);

    /// <summary>The physics world of the component's simulation.</summary>
    public static PhysicsWorld Physics(this Component component) => PhysicsWorld.Of(component.Simulation);
}
