using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Shields;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Enemies;

/// <summary>
/// Every hostile creature: crew, robots and bosses. The <see cref="enemyType"/> picks how it moves once it has noticed
/// the player; all movement is forces on its body (a patroller walks its way points, a path-finder leaves walking to its
/// navigation agent). It faces its target, feeds its animator's "Speed", cries out while the player is near, takes
/// damage from player shots and explosions, touches the player in melee and leaves a dead body.
/// </summary>
public sealed partial class Enemy : Component, IMortal, IShieldOwner, IBlastTarget
{
    /// <summary>Radius the detection falls back to once the player has been noticed.</summary>
    public const float NoticedRadius = 20f;

    /// <summary>The radius a patroller watches before it has noticed the player, and after.</summary>
    public const float PatrolWatchRadius = 60f;
    public const float PatrolChaseRadius = 510f;

    /// <summary>Half size of the box the jitter of the jittered pushes is drawn in.</summary>
    public const float JitterRadius = 80f;

    /// <summary>Movement rule; a patroller becomes a follower once the target comes close.</summary>
    public EnemyType enemyType;
    /// <summary>Selects the cry and the death sound.</summary>
    public CreatureType creatureType;
    /// <summary>Current health; the level manager sets it per level and difficulty.</summary>
    public int healthPoints;
    /// <summary>Below this a shooter keeps its distance and two of the bosses call their spawners.</summary>
    public int criticalHealthPoints;
    [NotData] public bool isDead;
    [NotData] public Animator? anim;
    /// <summary>Template of the points pop-up of a paid kill.</summary>
    public GameObject? expriencePoint;
    /// <summary>Template of the damage number.</summary>
    public GameObject? hitPoint;
    [NotData] public bool IsPlayerAround;
    /// <summary>How near the player must come to be noticed, and the chase radius of most kinds; grows with every hit.</summary>
    public float detectPlayerRadius;
    /// <summary>Layers whose colliders count as the player for noticing.</summary>
    public LayerMask whatIsPlayer;
    /// <summary>Bounds of the speed roll (divided by 1.75): the strength of every push.</summary>
    public float maxEnemySpeed;
    public float minEnemySpeed;
    [NotData] public SpriteRenderer? spriteRenderer;
    [NotData] public float enemySpeed;
    /// <summary>Damage of the next touch, rolled every frame.</summary>
    [NotData] public int hitPoints;
    [NotData] public PlayerController? player;
    /// <summary>Bounds of the touch damage; the upper bound is never rolled.</summary>
    public int maxHitPoints;
    public int minHitPoints;
    [NotData] public float minDistance;
    [NotData] public bool playerTouched;
    [NotData] public LevelManager? levelManager;
    [NotData] public RigidBody? myRB;
    /// <summary>Points a kill pays; only followers keep the value set here, the other kinds roll their own.</summary>
    public int points;
    /// <summary>How many kills a death counts.</summary>
    public int deadBody = 1;
    [NotData] public EnemyAttackController? enemyAttackController;
    [NotData] public ICompanionTarget? companion;
    /// <summary>Pacing clock of the paced pushes, in game seconds.</summary>
    [NotData] public float nextTime;
    [NotData] public int createOnce;
    /// <summary>While set, shots and blasts do not hurt and <see cref="shield"/> is shown.</summary>
    public bool invincible;
    /// <summary>The shield object shown while invincible (optional).</summary>
    public GameObject? shield;
    [NotData] public Vector3 movementPerSecond;
    [NotData] public List<GameObject> targetWayPoint = new();
    [NotData] public int currentWayPoint;
    /// <summary>Spawners fired once by the bosses (optional).</summary>
    public List<GameObject>? enemySpawners;
    [NotData] public bool spawned;
    /// <summary>Death sound of a human.</summary>
    public AudioClip? die;
    /// <summary>Death sound of a robot.</summary>
    public AudioClip? robotDie;
    /// <summary>Sound of a touch.</summary>
    public AudioClip? attack;
    /// <summary>A robot's cry when it notices the player.</summary>
    public AudioClip? robotSound;
    /// <summary>The captain's four guns, one switched on per phase.</summary>
    public List<GameObject> bossGuns = new();
    /// <summary>The captain's last-phase shield (optional).</summary>
    public GameObject? bossShield;
    [NotData] public bool shieldActive;
    /// <summary>Template of the blood of a hit.</summary>
    public GameObject? bloodVFX;
    /// <summary>A human's cry when it notices the player.</summary>
    public AudioClip? enemyAttackSound;
    /// <summary>An object whose interaction is switched on when the captain dies (optional).</summary>
    public GameObject? objectToActivate;
    [NotData] public Transform? target;
    [NotData] public NavigationAgent? agent;


    /// <summary>A camera marker on a dead body no longer draws the camera.</summary>
    bool IMortal.IsDead => isDead;

    protected override void OnFirstFrame()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -0.05f);
        if (enemyType == EnemyType.followPathEnemy)
        {
            targetWayPoint = Simulation.FindObjectsWithTag("WayPoint");
            detectPlayerRadius = PatrolWatchRadius;
        }
        points = enemyType switch
        {
            EnemyType.shoottingEnemy => 3,
            EnemyType.walkingEnemy => Random.Range(1, 3),
            EnemyType.randomEnemy => Random.Range(2, 4),
            EnemyType.bossSecurity => 200,
            EnemyType.followPathEnemy => Random.Range(4, 6),
            EnemyType.bossSmall => Random.Range(5, 10),
            EnemyType.bossCaptain => 15000,
            EnemyType.engineerBoss => 500,
            EnemyType.raycastEnemy => Random.Range(5, 10),
            _ => points,
        };
        minDistance = Random.Range(4, 7);
        spriteRenderer = GetComponent<SpriteRenderer>();
        var order = Random.Range(4, 20);
        if (spriteRenderer != null) spriteRenderer.SortingOrder = order;
        enemySpeed = Random.Range(minEnemySpeed / 1.75f, maxEnemySpeed / 1.75f);
        player = Simulation.FindObjectOfType<PlayerController>();
        myRB = GetComponent<RigidBody>();
        companion = Simulation.FindObjectOfType<ICompanionTarget>();
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        enemyAttackController = GetComponentInChildren<EnemyAttackController>(includeInactive: true);
        target = player?.Transform;
        agent = GetComponent<NavigationAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (invincible && shield != null) shield.SetActive(true);
        hitPoints = Random.Range(minHitPoints, maxHitPoints);
        var e = Transform.Position;
        IsPlayerAround = this.Physics().OverlapCircle(new Vector2(e.X, e.Y), detectPlayerRadius, whatIsPlayer) != null;
        var targetTransform = enemyAttackController?.targetPlayer;
        var p = targetTransform != null ? targetTransform.Position : e;
        var distance = Vector2.Distance(new Vector2(e.X, e.Y), new Vector2(p.X, p.Y));

        if (IsPlayerAround && targetTransform != null)
        {
            Cry();
            detectPlayerRadius = NoticedRadius;
            FollowRule(e, p, distance);
        }

        if (!isDead) Transform.LocalScale = new Vector3(p.X > e.X ? 1f : -1f, 1f, 1f);
        if (player != null && player.isDead) anim?.SetBool("isAttacking", false);
        anim?.SetFloat("Speed", myRB != null ? myRB.Velocity.Length() : 0f);
    }

    private void Cry()
    {
        var sound = SoundManager.Of(Simulation);
        if (isDead || sound == null || SoundManager.IsBusy(sound.enemyEfxSource)) return;
        var cry = creatureType == CreatureType.robot ? robotSound : enemyAttackSound;
        if (cry == null) return;
        sound.RandomizeEnemySfx(sound.One(cry));
    }

    /// <summary>Calls every listed spawner once, in list order; later calls do nothing.</summary>
    private void FireSpawners()
    {
        if (enemySpawners == null || spawned) return;
        foreach (var s in enemySpawners) s?.GetComponent<EnemySpawner>()?.Spawn();
        spawned = true;
    }
}
