using System.Numerics;

namespace Quarrow.Game.Enemies;

public sealed partial class Enemy
{
    /// <summary>Pacing steps of the paced pushes, in game seconds.</summary>
    public const float ShooterPace = 0.4f;
    public const float RandomPace = 0.35f;
    public const float CaptainLastPace = 0.35f;

    /// <summary>A walker backs off after a touch until its target is this far.</summary>
    public const float WalkerBackOff = 6f;

    /// <summary>A hurt shooter keeps this distance.</summary>
    public const float HurtShooterDistance = 15f;

    /// <summary>A patroller turns follower when its target comes nearer than this.</summary>
    public const float PatrolNotice = 10f;

    /// <summary>A path-finder chases only a target within this distance; farther, it keeps its last destination.</summary>
    public const float PathFinderReach = 20f;

    /// <summary>The security boss calls its spawners at this health and below.</summary>
    public const int SecuritySpawnHealth = 599;

    /// <summary>Health at and below which each of the captain's four phases runs.</summary>
    public static readonly int[] CaptainPhaseHealth = { 2000, 1499, 799, 199 };

    private void FollowRule(Vector3 e, Vector3 p, float d)
    {
        var r = detectPlayerRadius;
        switch (enemyType)
        {
            case EnemyType.shoottingEnemy:
            {
                var j = Jitter();
                KeepDistance(e, p, j, d, ShooterPace);
                if (healthPoints < criticalHealthPoints) minDistance = HurtShooterDistance;
                break;
            }
            case EnemyType.walkingEnemy:
                if (d <= r && !playerTouched) Push(p - e);
                if (playerTouched) Push(e - p);
                if (d > WalkerBackOff) playerTouched = false;
                break;
            case EnemyType.followingEnemy:
                Follow(e, p, d, r);
                break;
            case EnemyType.randomEnemy:
            {
                var j = Jitter();
                if (playerTouched)
                {
                    Push(p - j - e);
                    nextTime += RandomPace;
                }
                else if (d <= r && Due())
                {
                    Push(p - j - e);
                    nextTime += RandomPace;
                }
                if (d > r) playerTouched = false;
                break;
            }
            case EnemyType.bossSecurity:
                SecurityRule(e, p, d, r);
                break;
            case EnemyType.followPathEnemy:
                Patrol(e, d);
                break;
            case EnemyType.bossSmall:
            case EnemyType.engineerBoss:
                Follow(e, p, d, r);
                if (healthPoints < criticalHealthPoints && !playerTouched) FireSpawners();
                break;
            case EnemyType.bossCaptain:
                CaptainPhases(e, p, r);
                break;
            case EnemyType.raycastEnemy:
                if (d <= PathFinderReach && target != null) agent?.SetDestination(target.Position);
                break;
        }
    }

    private void Follow(Vector3 e, Vector3 p, float d, float r)
    {
        if (d <= r || playerTouched) Push(p - e);
        if (d > r) playerTouched = false;
    }

    /// <summary>The shooter's two tests: closer in when farther than the preferred distance, back when nearer than it plus 2.</summary>
    private void KeepDistance(Vector3 e, Vector3 p, Vector3 j, float d, float pace)
    {
        if (d > minDistance && Due())
        {
            Push(p - j - e);
            nextTime += pace;
        }
        if (d < minDistance + 2f && Due())
        {
            Push(e - (p - j));
            nextTime += pace;
        }
    }

    private void SecurityRule(Vector3 e, Vector3 p, float d, float r)
    {
        if (d <= r) Push(Unit(p - e));
        if (d < minDistance)
        {
            if (Due())
            {
                movementPerSecond = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f);
                nextTime += 1f;
            }
            if (movementPerSecond != Vector3.Zero) Push(Unit(movementPerSecond));
        }
        if (d < minDistance - 2f) Push(Unit(e - p));
        if (healthPoints <= SecuritySpawnHealth) FireSpawners();
    }

    private void Patrol(Vector3 e, float d)
    {
        detectPlayerRadius = PatrolChaseRadius;
        if (targetWayPoint.Count > 0)
        {
            currentWayPoint = Math.Clamp(currentWayPoint, 0, targetWayPoint.Count - 1);
            var wp = targetWayPoint[currentWayPoint];
            if (wp != null)
            {
                var goal = wp.Transform.Position;
                if ((e - goal).LengthSquared() >= 1e-10f)
                {
                    var next = MoveTowards(e, goal, enemySpeed * Time.DeltaTime);
                    myRB?.MovePosition(new Vector2(next.X, next.Y));
                }
                else
                {
                    currentWayPoint = (currentWayPoint + 1) % targetWayPoint.Count;
                }
            }
        }
        if (d < PatrolNotice) enemyType = EnemyType.followingEnemy;
    }

    /// <summary>
    /// The captain's phases nest: at lower health every earlier phase runs first in the same frame, so the last one
    /// decides the speed and the gun. Each phase tests a fixed distance instead of the measured one.
    /// </summary>
    private void CaptainPhases(Vector3 e, Vector3 p, float r)
    {
        if (healthPoints > CaptainPhaseHealth[0]) return;
        enemySpeed = 2f;
        KeepDistance(e, p, Jitter(), 13f, ShooterPace);
        ShowGun(0);
        if (healthPoints > CaptainPhaseHealth[1]) return;
        enemySpeed = 2.5f;
        if (5f <= r) Push(p - e);
        ShowGun(1);
        if (healthPoints > CaptainPhaseHealth[2]) return;
        enemySpeed = 2.7f;
        KeepDistance(e, p, Jitter(), 12f, ShooterPace);
        ShowGun(2);
        if (healthPoints > CaptainPhaseHealth[3]) return;
        if (bossShield != null && !shieldActive)
        {
            bossShield.SetActive(true);
            invincible = true;
            shieldActive = true;
        }
        KeepDistance(e, p, Jitter(), 20f, CaptainLastPace);
        FireSpawners();
        ShowGun(3);
    }

    private void ShowGun(int which)
    {
        for (var i = 0; i < bossGuns.Count; i++) bossGuns[i]?.SetActive(i == which);
    }

    private bool Due() => Time.Time >= nextTime;

    private void Push(Vector3 direction) => myRB?.AddForce(direction * enemySpeed);

    /// <summary>A random point inside a ball of radius 80; only its x and y are used.</summary>
    private Vector3 Jitter()
    {
        var j = Random.InsideUnitSphere * JitterRadius;
        return new Vector3(j.X, j.Y, 0f);
    }

    private static Vector3 Unit(Vector3 v)
    {
        v.Z = 0f;
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var l = d.Length();
        if (l <= maxStep || l < 1e-9f) return to;
        return from + d / l * maxStep;
    }
}
