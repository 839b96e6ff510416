namespace Quarrow.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Moved by velocity, forces and contacts; there is no gravity.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity and kinematic moves; contacts do not push it, it pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Does not move by itself; moving its object teleports it.</summary>
    Static,
}

/// <summary>Axes a body cannot move or turn along.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}
