using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Localization;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Player.Guns;

/// <summary>
/// One of the player's guns, a child of the gun holder. While the fire input is pressed or held it fires its
/// projectile template from the muzzle at most once every <see cref="timeBetweenShots"/> seconds, and it wears out:
/// the shot that reaches <see cref="gunMaxDepreciation"/> breaks it, and the inventory falls back to the basic gun.
/// </summary>
public sealed partial class Gun : Component
{
    public const string FireButton = InputNames.Fire;
    public const string RecoilState = "GunRecoil";
    public const string NameKeyPrefix = "gun_";
    public const string BrokenTextKey = "gunbroke";

    /// <summary>Seconds by which the gate may open early: far below a frame, above the clock's rounding.</summary>
    public const float TimeTolerance = 1e-4f;

    /// <summary>Firing pattern.</summary>
    public GunType gunType;

    /// <summary>The muzzle: the gun object's first child. Shots start here, facing its way.</summary>
    [NotData] public Transform? bulletPoint;

    /// <summary>The projectile template; its <see cref="Bullet"/> carries the damage range.</summary>
    public RigidBody? projectileRB;

    /// <summary>The gun's own animator (recoil).</summary>
    [NotData] public Animator? gunAnim;

    /// <summary>Whose sprite renderer gives the muzzle its flash picture.</summary>
    public GameObject? muzzle;

    /// <summary>The renderer on the muzzle.</summary>
    [NotData] public SpriteRenderer? bulletPointRenderer;

    /// <summary>The inventory button's image marker, found when the gun is equipped.</summary>
    [NotData] public GunIventoryImage? gunInvevtorymage;

    [NotData] public PlayerController? player;

    /// <summary>Damage shown in the shop: the middle of the template's damage range, rounded down.</summary>
    [NotData] public int bulletDamage;

    /// <summary>Shots a second shown in the shop, to the nearest whole number.</summary>
    [NotData] public float attackRate;

    /// <summary>Game time before which the gun cannot fire again.</summary>
    [NotData] public float timestamp;

    /// <summary>Seconds between two shots.</summary>
    public float timeBetweenShots;

    /// <summary>The localized name.</summary>
    [NotData] public string? gunName;

    /// <summary>Price in points in the gun shop.</summary>
    public int gunPrice;

    /// <summary>Sound of a shot.</summary>
    public AudioClip? gunSound;

    /// <summary>Shots after which the gun breaks.</summary>
    public int gunMaxDepreciation;

    /// <summary>Shots fired since the gun was last repaired or broke.</summary>
    [NotData] public int gunDepreciation;

    /// <summary>The gun's number, 0 (the basic gun) to 21.</summary>
    public int gunNumber;

    /// <summary>The player's inventory.</summary>
    [NotData] public InventoryManager? inventory;

    protected override void OnFirstFrame()
    {
        ReadShownStats();
        gunAnim = GetComponent<Animator>();
        bulletPoint = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        bulletPointRenderer = bulletPoint?.GameObject.GetComponent<SpriteRenderer>();
        var flash = muzzle?.GetComponent<SpriteRenderer>();
        if (bulletPointRenderer != null && flash != null) bulletPointRenderer.Sprite = flash.Sprite;
        player = Simulation.FindObjectOfType<PlayerController>();
        inventory = player?.GetComponentInChildren<InventoryManager>(includeInactive: true)
            ?? Simulation.FindObjectOfType<InventoryManager>();
        gunName = Locale.Text(NameKeyPrefix + (gunNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Fills the shop's figures from the template. The inventory calls it for every gun at its start, because a gun
    /// that has never been equipped has not had a first frame, and the shop shows all of them.
    /// </summary>
    public void ReadShownStats()
    {
        var bullet = projectileRB?.GetComponent<Bullet>();
        if (bullet != null) bulletDamage = (bullet.minHitPoints + bullet.maxHitPoints) / 2;
        attackRate = timeBetweenShots > 0f ? MathF.Round(1f / timeBetweenShots, MidpointRounding.ToEven) : 0f;
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input();
        if (input.GetButtonDown(FireButton)) Fire();
        // In the frame of a shot the time gate makes this a no-op, unless shots need no time at all.
        if (input.GetButton(FireButton)) Fire();
    }

    /// <summary>Fires once if the gun is ready and the player may shoot.</summary>
    public void Fire()
    {
        // The clock adds up frame lengths that are not exact in binary, so an interval of a whole number of frames
        // lands a hair before or after its frame; the tolerance keeps such a gun on an even rhythm.
        var now = (float)Time.Time;
        if (now + TimeTolerance < timestamp) return;
        if (player == null || player.IsDestroyed || !player.canShoot) return;
        if (Transform.Parent == null) return;

        gunAnim?.Play(RecoilState);
        PlayShotSound();
        var muzzlePoint = bulletPoint ?? Transform;
        switch (gunType)
        {
            case GunType.shotGun:
                for (var n = 1; n <= 5; n++) Shoot(muzzlePoint, n);
                break;
            case GunType.lightShotGun:
                Shoot(muzzlePoint, 2);
                Shoot(muzzlePoint, 4);
                break;
            case GunType.laserGun:
                if (projectileRB != null) Spawn(projectileRB.GameObject, muzzlePoint.Position, muzzlePoint.Rotation, muzzlePoint);
                break;
            default:
                if (projectileRB != null) Spawn(projectileRB, muzzlePoint.Position, muzzlePoint.Rotation);
                break;
        }
        Wear();
        timestamp = now + timeBetweenShots;
    }

    private void Shoot(Transform from, int pellet)
    {
        if (projectileRB == null) return;
        var shot = Spawn(projectileRB, from.Position, from.Rotation);
        var bullet = shot.GetComponent<Bullet>();
        if (bullet != null) bullet.bulletNumber = pellet;
    }

    private void PlayShotSound()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || gunSound == null) return;
        sound.RandomizePlayerSfx(sound.One(gunSound));
    }

    private void Wear()
    {
        gunDepreciation++;
        if (gunDepreciation != gunMaxDepreciation) return;
        gunDepreciation = 0;
        GameObject.SetActive(false);
        inventory?.DeactivateBrokenGun(gunNumber);
        if (player?.gunBrokeText == null) return;
        // The notice rides over the player's head, so it stays readable while he keeps moving.
        var notice = Spawn(player.gunBrokeText, player.Transform.Position, player.Transform.Rotation, player.Transform);
        // The notice template carries an empty text; the words are the current language's.
        var text = notice.GetComponentInChildren<TextMesh>();
        if (text != null) text.Text = Locale.Text(BrokenTextKey);
    }

    /// <summary>Puts this gun's picture on the inventory button, if the scene has one. Called when the gun is equipped.</summary>
    public void initializeGun()
    {
        gunInvevtorymage = Simulation.FindObjectOfType<GunIventoryImage>();
        if (gunInvevtorymage == null) return;
        var image = gunInvevtorymage.GetComponent<Image>();
        var own = GetComponent<SpriteRenderer>();
        if (image != null && own != null) image.Sprite = own.Sprite;
    }
}
