using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The sandbox's figure: walks where the movement axes point, pushing props out of its way, and shows the walk
/// frames of the direction it faces.
/// </summary>
public sealed class SandboxWalker : Component
{
    /// <summary>World units a second at full stick.</summary>
    public float speed = 6f;

    /// <summary>Walk frames for each facing; the first frame is also the standing picture.</summary>
    public List<Sprite> walkDown = new();
    public List<Sprite> walkUp = new();
    public List<Sprite> walkLeft = new();
    public List<Sprite> walkRight = new();

    /// <summary>Walk frames a second.</summary>
    public float framesPerSecond = 8f;

    private RigidBody? body;
    private SpriteRenderer? look;
    private Vector2 heading;
    private List<Sprite>? facing;
    private float walked;

    protected override void OnFirstFrame()
    {
        body = GetComponent<RigidBody>();
        look = GetComponent<SpriteRenderer>();
        facing = walkDown;
    }

    protected override void OnPhysicsStep()
    {
        var input = Simulation.Input();
        heading = new Vector2(input.GetAxisRaw(InputNames.Horizontal), input.GetAxisRaw(InputNames.Vertical));
        if (heading.LengthSquared() > 1f) heading = Vector2.Normalize(heading);
        if (body != null) body.Velocity = heading * speed;
    }

    protected override void OnFrame()
    {
        var moving = heading.LengthSquared() > 0.01f;
        if (moving)
        {
            facing = MathF.Abs(heading.X) >= MathF.Abs(heading.Y)
                ? (heading.X > 0 ? walkRight : walkLeft)
                : (heading.Y > 0 ? walkUp : walkDown);
            walked += Time.DeltaTime;
        }
        else
        {
            walked = 0f;
        }
        if (look == null || facing == null || facing.Count == 0) return;
        var frame = moving ? (int)(walked * framesPerSecond) % facing.Count : 0;
        look.Sprite = facing[frame];
    }
}
