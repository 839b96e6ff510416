using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Enemies.Weapons;

/// <summary>
/// A visible gun in an enemy's gun holder. Its first child is the bullet point, where shots appear facing along the
/// gun. It fires by its <see cref="gunType"/> when its holder pulls the trigger and the pause between shots is over,
/// and plays its shot on the first free one of the four enemy sound channels, or silently when all four are busy.
/// </summary>
public sealed class EnemyGun : Component
{
    /// <summary>Pellets in one fan shot.</summary>
    public const int FanPellets = GunShots.FanPellets;

    /// <summary>Enemy channels a shot may use.</summary>
    public const int SoundChannels = 4;

    /// <summary>The firing pattern.</summary>
    public GunType gunType;

    /// <summary>Where shots appear and which way they face: the gun's first child, found before the first frame.</summary>
    [NotData] public Transform? bulletPoint;

    /// <summary>The shot template's body (the template carries a <see cref="Bullet"/>).</summary>
    public RigidBody? projectileRB;

    /// <summary>Least time between two shots, in seconds.</summary>
    public float timeBetweenShots;

    [NotData] public Animator? gunAnim;

    /// <summary>Object whose sprite the bullet point shows (the flash at the muzzle).</summary>
    public GameObject? muzzle;

    [NotData] public SpriteRenderer? bulletPointRenderer;

    /// <summary>Game time before which the gun does not fire again.</summary>
    [NotData] public float timestamp;

    /// <summary>The shot's sound.</summary>
    public AudioClip? enemyGunSound;

    protected override void OnFirstFrame()
    {
        gunAnim = GetComponent<Animator>();
        (bulletPoint, bulletPointRenderer) = GunShots.BulletPoint(Transform, muzzle);
    }

    /// <summary>Fires once if the pause since the last shot is over; a gun outside any holder never fires.</summary>
    public void Fire()
    {
        if (Time.Time < timestamp || Transform.Parent == null) return;
        gunAnim?.Play("GunRecoil");
        GunShots.Fire(this, gunType, projectileRB, bulletPoint ?? Transform);
        PlayShot();
        timestamp = (float)Time.Time + timeBetweenShots;
    }

    private void PlayShot()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || enemyGunSound == null) return;
        sound.RandomizeOnFreeEnemyChannel(sound.One(enemyGunSound), SoundChannels);
    }
}
