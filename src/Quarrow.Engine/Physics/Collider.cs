namespace Quarrow.Engine.Physics;

/// <summary>The shape part of an object in the physics world; trigger callbacks carry the collider that touched.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger detects overlaps and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
}
