using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Physics;
using Quarrow.Game.Level;
using Quarrow.Game.Shields;
using Quarrow.Game.State;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Player;

/// <summary>
/// The player character: walks by the on-screen joystick or the pad and keyboard axes, faces its walking direction,
/// feeds the walk animation, takes damage and knock-back from enemy bullets that touch its trigger, is slowed by two
/// boss bullets and dies when its health runs out. Health itself lives in the state object; this only lowers it.
/// </summary>
public sealed partial class PlayerController : Component, IShieldOwner
{
    /// <summary>Seconds between two looks at the list of connected controllers.</summary>
    public const float ControllerPollInterval = 2f;

    /// <summary>Walking speed right after a slowing boss bullet, until <see cref="SlowDownSeconds"/> have passed.</summary>
    public const float SlowedSpeed = 1.5f;

    public const float SlowDownSeconds = 1f;

    /// <summary>Current walking speed in units per second; copied from the state object before the first frame.</summary>
    [NotData] public float moveSpeed;

    /// <summary>The player's own body: moved by velocity, pushed by knock-back.</summary>
    [NotData] public RigidBody? myRigidBody;

    /// <summary>Where walking dust appears (the feet).</summary>
    public GameObject? dustHolder;

    /// <summary>Template of one dust puff, made by the walk animation's events.</summary>
    public GameObject? dustVFX;

    /// <summary>The speech bubble object.</summary>
    public GameObject? playerText;

    /// <summary>The body sprite child; the sign of its horizontal scale is the facing (+1 right, -1 left).</summary>
    public GameObject? playerBody;

    /// <summary>The walk animation on the player's own object.</summary>
    [NotData] public Animator? myAnim;

    /// <summary>True from death on.</summary>
    [NotData] public bool isDead;

    /// <summary>Template of the floating damage number shown when hit.</summary>
    public GameObject? hitPoint;

    /// <summary>Template of the death effect.</summary>
    public GameObject? PlayerDeathVFX;

    /// <summary>The death effect has not been made yet; it is made once, whatever kills the player again.</summary>
    [NotData] public bool createdInstance = true;

    /// <summary>Guns fire only while true; interactions clear and restore it.</summary>
    [NotData] public bool canShoot = true;

    [NotData] public LevelManager? levelManager;

    [NotData] public CameraControl? cameraControl;

    /// <summary>Strength of the screen shake of a hit.</summary>
    public float shakeAmount = 0.4f;

    /// <summary>Template of the heal and pick-up numbers.</summary>
    public GameObject? firstAidPoint;

    /// <summary>Template of the broken-gun notice.</summary>
    public GameObject? gunBrokeText;

    /// <summary>The last chance roll of a bullet hit, kept for inspection.</summary>
    [NotData] public int createOnce;

    /// <summary>The shield child, shown every physics step while the shield power is on; may be absent.</summary>
    public GameObject? shield;

    /// <summary>Played when something is picked up.</summary>
    public AudioClip? pickUpSound;

    /// <summary>Played when the player is healed.</summary>
    public AudioClip? healSound;

    /// <summary>Played when a companion is called.</summary>
    public AudioClip? companionCall;

    /// <summary>Request to start the final monologue at the speech component's next frame.</summary>
    [NotData] public bool finalMonolog;

    /// <summary>The blip before a speech bubble.</summary>
    public AudioClip? speechSound;

    /// <summary>Played when the player is hit, unless the second player channel is busy.</summary>
    public AudioClip? playerHitSound;

    /// <summary>The joystick input read at the last physics step (z is 0).</summary>
    [NotData] public Vector3 leftJoystickInput;

    [NotData] public LeftJoystick? leftJoystick;

    /// <summary>Template of the blood splash shown when hit.</summary>
    public GameObject? bloodVFX;

    /// <summary>Seconds since the last look at the connected controllers.</summary>
    [NotData] public float tempTime;

    /// <summary>A controller (a pad, or the keyboard on the desktop) was listed at the last look.</summary>
    [NotData] public bool gamePadConnected;

    // The first look happens on the first physics step, so keys and pads steer from the start of a level.
    private bool controllersPolled;

    // Looked up at the first step that needs it rather than at every step.
    private InputModule? input;

    private InputModule Devices => input ??= Simulation.Input();

    protected override void OnFirstFrame()
    {
        finalMonolog = false;
        leftJoystick = Simulation.FindObjectOfType<LeftJoystick>();
        if (GlobalControl.Of(Simulation) is { } state) moveSpeed = state.moveSpeed;
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        myRigidBody = GetComponent<RigidBody>();
        myAnim = GetComponent<Animator>();
        canShoot = true;
        cameraControl = Simulation.FindObjectOfType<CameraControl>();
        ownColliders.Clear();
        GameObject.GetComponentsInChildren(ownColliders, includeInactive: true);
    }

    protected override void OnPhysicsStep()
    {
        PollControllers();
        var state = GlobalControl.Of(Simulation);
        if (state != null && state.playerInvincibleOn && shield != null) shield.SetActive(true);

        var input = leftJoystick != null ? leftJoystick.GetInputDirection() : Vector3.Zero;
        leftJoystickInput = new Vector3(input.X, input.Y, 0f);
        float x = input.X, y = input.Y;
        var joystickHeld = leftJoystick != null && leftJoystick.touched;
        if (gamePadConnected && !joystickHeld)
        {
            var devices = Devices;
            x = devices.GetAxisRaw(InputNames.Horizontal);
            y = devices.GetAxisRaw(InputNames.Vertical);
        }

        if (playerBody != null)
        {
            if (x > 0f) playerBody.Transform.LocalScale = Vector3.One;
            else if (x < 0f) playerBody.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        if (myRigidBody == null) return;
        myRigidBody.Velocity = new Vector2(x * moveSpeed, y * moveSpeed);
        myAnim?.SetFloat("Speed", myRigidBody.Velocity.Length());
    }

    private void PollControllers()
    {
        tempTime += Time.FixedDeltaTime;
        if (controllersPolled && tempTime <= ControllerPollInterval) return;
        controllersPolled = true;
        tempTime = 0f;
        var names = Devices.ConnectedControllers;
        // The last slot decides; the desktop lists the keyboard last, so it is always heard.
        for (var i = 0; i < names.Count; i++) gamePadConnected = !string.IsNullOrEmpty(names[i]);
    }

    /// <summary>Makes one dust puff at the feet; called by the walk animation's events.</summary>
    public void Dust()
    {
        if (dustVFX == null || dustHolder == null) return;
        Spawn(dustVFX, dustHolder.Transform.Position, dustHolder.Transform.Rotation);
    }
}
