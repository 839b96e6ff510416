using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Game.Interaction;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;

namespace Quarrow.Game.Screens;

/// <summary>
/// The stats of the gun lying nearest the player: while a gun is within <see cref="detectGunRadius"/>, the nearest one
/// tagged "Gun" writes its damage and fire rate here. With none near, the last figures stay (the panel slides away).
/// A gun lying about carries no figures of its own, only the number of the inventory gun it gives (whichGun), so the
/// figures are that inventory gun's.
/// </summary>
public sealed class GunDescriptionPanel : Component
{
    public const string GunTag = "Gun";

    public TextField? AttackRate;
    public TextField? Damage;
    [NotData] public PlayerController? player;
    [NotData] public Transform? closestGun;
    [NotData] public bool IsGunAround;

    /// <summary>Radius of the search around the player, in world units.</summary>
    public float detectGunRadius;

    /// <summary>The layers a lying gun is on.</summary>
    public LayerMask whatIsGun;

    private readonly List<GameObject> guns = new();
    private PhysicsWorld? physics;
    private InventoryManager? inventory;

    protected override void OnCreated()
    {
        if (Damage != null) Damage.Text = "3";
        if (AttackRate != null) AttackRate.Text = "2";
    }

    protected override void OnFirstFrame() => player = Simulation.FindObjectOfType<PlayerController>();

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed) return;
        var at = player.Transform.Position;
        physics ??= this.Physics();
        IsGunAround = physics.OverlapCircle(new Vector2(at.X, at.Y), detectGunRadius, whatIsGun) != null;
        if (!IsGunAround) return;
        Simulation.FindObjectsWithTag(GunTag, guns);
        var best = float.PositiveInfinity;
        foreach (var gun in guns)
        {
            var distance = Vector3.DistanceSquared(gun.Transform.Position, at);
            if (distance >= best) continue;
            best = distance;
            closestGun = gun.Transform;
            if (StatsOf(gun) is not { } stats) continue;
            if (Damage != null) Damage.Text = stats.bulletDamage.ToString(CultureInfo.InvariantCulture);
            if (AttackRate != null) AttackRate.Text = stats.attackRate.ToString(CultureInfo.InvariantCulture);
        }
    }

    private Gun? StatsOf(GameObject lying)
    {
        if (lying.GetComponent<Gun>() is { } own) return own;
        var which = lying.GetComponent<IteractController>()?.whichGun ?? -1;
        inventory ??= player?.GetComponentInChildren<InventoryManager>(includeInactive: true);
        return inventory != null && which >= 0 && which < inventory.guns.Count ? inventory.guns[which].GetComponent<Gun>() : null;
    }
}
