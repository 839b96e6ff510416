using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Enemies;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Companions;

/// <summary>
/// A crew member who, once recruited, follows the player, keeps near the nearest enemy while fighting, takes damage
/// from enemy shots and can die for good. Until the player calls it (its <see cref="IteractController"/> sets
/// <see cref="readyToGo"/>) it waits frozen where the level placed it. Its health lives in the state object by slot, so
/// the level manager can bring it into later levels; the gun holder child (<see cref="CompanionAttackController"/>)
/// finds the fight and sets how far the companion keeps from the player.
/// </summary>
/// <remarks>Hits and death are in Companion.Damage.cs.</remarks>
public sealed partial class Companion : Component, ICompanionTarget
{
    /// <summary>Preferred distance to the player with no enemy about.</summary>
    public const float IdleDistance = 2.5f;

    /// <summary>Preferred distance to the player in a fight; the enemy is kept between this less 2 and less 1.</summary>
    public const float FightDistance = 6f;

    /// <summary>Below this health the companion backs away from its enemy.</summary>
    public const int BadlyHurt = 250;

    /// <summary>The distance a badly hurt companion keeps.</summary>
    public const float HurtDistance = 5f;

    /// <summary>Half the side of the square around the player a companion who comes along starts in.</summary>
    public const float StartSpread = 1.5f;

    /// <summary>Depth of a companion, just in front of the floor.</summary>
    public const float Depth = -0.05f;

    /// <summary>Which companion this is.</summary>
    public CompanionName companionName;

    /// <summary>Current health; taken from the state object before the first frame.</summary>
    [NotData] public int healthPoints;

    /// <summary>Set once the companion has died.</summary>
    [NotData] public bool isDead;

    [NotData] public Animator? anim;

    /// <summary>Damage-number pop-up.</summary>
    public GameObject? hitPoint;

    /// <summary>A collider of <see cref="whatIsPlayer"/> is within <see cref="detectPlayerRadius"/>.</summary>
    [NotData] public bool IsPlayerAround;

    /// <summary>Radius within which the companion follows and fights.</summary>
    public float detectPlayerRadius;

    /// <summary>Layers that count as the player.</summary>
    public LayerMask whatIsPlayer;

    [NotData] public Transform? playerTarget;

    /// <summary>Bounds of the speed roll; the speed scales every push.</summary>
    public float maxSpeed, minSpeed;

    /// <summary>Force factor of all pushes, rolled before the first frame; 0 once dead.</summary>
    [NotData] public float speed;

    [NotData] public PlayerController? player;

    /// <summary>Preferred distance to the player, set every frame by the gun holder.</summary>
    [NotData] public float minDistance = IdleDistance;

    [NotData] public RigidBody? myRB;

    [NotData] public CompanionAttackController? companionAttackController;

    /// <summary>False: the companion is frozen in place, waiting to be called.</summary>
    public bool readyToGo;

    [NotData] public LevelManager? levelManager;

    /// <summary>Slot in the state object's companion lists: the whichComp of the own interaction.</summary>
    [NotData] public int whichCompanion;

    /// <summary>The body sprite child: it turns to face and stays as the dead body.</summary>
    public GameObject? companionBody;

    /// <summary>The last roll of a chance hit.</summary>
    [NotData] public int createOnce;

    [NotData] public PlayerText? playerText;

    /// <summary>Death sound, played on the companion's own audio source.</summary>
    public AudioClip? companionDie;

    /// <summary>Random start offset beside the player.</summary>
    [NotData] public Vector3 offset;

    /// <summary>True: the companion starts beside the player (it comes along); false: where the level placed it.</summary>
    public bool notFirstMeeting = true;

    [NotData] public IteractController? iteractController;

    /// <summary>Blood effect on hits.</summary>
    public GameObject? bloodVFX;

    /// <summary>Hit sound.</summary>
    public AudioClip? companionHitSound;

    /// <summary>
    /// The health to start with instead of the slot's health for the level, when above 0: a companion a scene brings
    /// in already wounded.
    /// </summary>
    public int startHealth;

    private PhysicsWorld? physics;

    /// <summary>The walls a companion finds its way round: the fixed walls of the map and the props standing as cover.</summary>
    public const string WallLayer = "Walls";

    /// <summary>Height of the middle of the companion's feet over its position, and their half width and a little more.</summary>
    private const float FeetHeight = 0.25f;
    private const float FeetHalfWidth = 0.35f;

    private readonly CompanionTrail trail = new();
    private Func<Vector2, Vector2, bool>? inSight;
    private int wallMask;
    private SpriteRenderer? bodyRenderer;

    bool IMortal.IsDead => isDead;

    /// <summary>A recruited, living companion whose gun holder sees an enemy: the camera glides toward it.</summary>
    public bool IsFighting => readyToGo && !isDead && companionAttackController is { IsEnemyAround: true };

    protected override void OnFirstFrame()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Depth);
        iteractController = GetComponent<IteractController>();
        bodyRenderer = companionBody?.GetComponent<SpriteRenderer>();
        // Several companions side by side overlap in a random but steady order.
        if (bodyRenderer != null) bodyRenderer.SortingOrder = Random.Range(4, 20);
        anim = GetComponent<Animator>();
        speed = Random.Range(minSpeed, maxSpeed);
        player = Simulation.FindObjectOfType<PlayerController>();
        playerTarget = player?.Transform;
        offset = new Vector3(Random.Range(-StartSpread, StartSpread), Random.Range(-StartSpread, StartSpread), 0f);
        if (notFirstMeeting && playerTarget != null) Transform.Position = playerTarget.Position + offset;
        myRB = GetComponent<RigidBody>();
        companionAttackController = GetComponentInChildren<CompanionAttackController>(includeInactive: true);
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        whichCompanion = iteractController?.whichComp ?? (int)companionName;
        playerText = player?.GetComponentInChildren<PlayerText>(includeInactive: true);

        var state = GlobalControl.Of(Simulation);
        if (state != null && CompanionHealth.IsSlot(whichCompanion))
        {
            state.compHealthPoints[whichCompanion] = startHealth > 0
                ? startHealth
                : CompanionHealth.For(whichCompanion, levelManager?.sceneID ?? Simulation.Scenes.ActiveSceneIndex);
            healthPoints = state.compHealthPoints[whichCompanion];
        }
        if (iteractController != null) iteractController.objectName = Locale.Text(CompanionNames.Key(companionName));
        // A companion switched on by the level manager comes after the camera gathered its markers.
        if (GetComponent<Target>() is { } marker) Simulation.FindObjectOfType<CameraControl>()?.AddCompanionTarget(marker);
    }

    protected override void OnFrame()
    {
        if (myRB != null) myRB.Constraints = readyToGo ? BodyConstraints.FreezeRotation : BodyConstraints.FreezeAll;
        if (player is { isDead: true }) anim?.SetBool("isAttacking", false);
        var here = Transform.Position;
        IsPlayerAround = (physics ??= this.Physics()).OverlapCircle(new Vector2(here.X, here.Y), detectPlayerRadius, whatIsPlayer) != null;
        if (readyToGo && IsPlayerAround && playerTarget != null && myRB != null) Move(here);
        if (anim != null && myRB != null) anim.SetFloat("Speed", myRB.Velocity.Length());
    }

    // Pulled toward the player beyond the preferred distance and pushed off inside it plus one (both act in between
    // and cancel); in a fight the enemy is kept two to one units inside that distance. The forces grow with the
    // distance, as a spring's do.
    private void Move(Vector3 here)
    {
        var toPlayer = Flat(playerTarget!.Position - here);
        var d = toPlayer.Length();
        trail.Note(Flat(playerTarget.Position));
        if (d > minDistance) myRB!.AddForce(Pull(Flat(here), toPlayer, d) * speed);
        if (d < minDistance + 1f) myRB!.AddForce(-toPlayer * speed);

        var enemy = companionAttackController is { IsEnemyAround: true, targetEnemy: { GameObject.IsDestroyed: false } t } ? t : null;
        if (enemy != null)
        {
            var toEnemy = Flat(enemy.Position - here);
            var e = toEnemy.Length();
            if (e > minDistance - 2f) myRB!.AddForce(toEnemy * speed);
            if (e < minDistance - 1f) myRB!.AddForce(-toEnemy * speed);
            if (healthPoints < BadlyHurt)
            {
                minDistance = HurtDistance;
                myRB!.AddForce(-toEnemy * speed);
            }
        }

        // While the gun holder sees a fight but has never picked a target, the companion faces nobody new.
        if (isDead || companionBody == null) return;
        if (companionAttackController is { IsEnemyAround: true } && enemy == null) return;
        var faceX = (enemy ?? playerTarget).Position.X;
        companionBody.Transform.LocalScale = new Vector3(faceX > here.X ? 1f : -1f, 1f, 1f);
    }

    // Toward the player, or, with a wall between, toward the newest place of his trail in sight; as strong as the
    // pull toward the player would be, so the companion keeps the pace it would have in the open.
    private Vector2 Pull(Vector2 here, Vector2 toPlayer, float d)
    {
        if (d <= 0f || !Blocked(here, here + toPlayer)) return toPlayer;
        var place = trail.NewestInSight(here, inSight ??= (a, b) => !Blocked(a, b));
        if (place is not { } p || p == here) return toPlayer;
        return Vector2.Normalize(p - here) * d;
    }

    // Whether the companion's feet would meet a wall going straight from one place to the other: the line of the
    // middle of the feet and the lines of both their sides, so that a way grazing a corner counts as blocked.
    private bool Blocked(Vector2 from, Vector2 to)
    {
        var way = to - from;
        var length = way.Length();
        if (length <= 0f) return false;
        if (wallMask == 0) wallMask = Layers.Mask(WallLayer);
        var along = way / length;
        var side = new Vector2(-along.Y, along.X) * FeetHalfWidth;
        var feet = from + new Vector2(0f, FeetHeight);
        return physics!.Raycast(feet, along, length, wallMask, includeTriggers: false)
            || physics.Raycast(feet + side, along, length, wallMask, includeTriggers: false)
            || physics.Raycast(feet - side, along, length, wallMask, includeTriggers: false);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
