using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Companions;

/// <summary>
/// A companion's visible gun, below its gun holder. Its first child is the bullet point. It fires by its
/// <see cref="gunType"/> whenever the holder sees an enemy (even before the companion is recruited: a waiting crew
/// member defends itself) and the pause between shots is over. The shot sounds on the one companion channel and cuts
/// whatever was playing there, so a companion's gun is always heard.
/// </summary>
public sealed class CompanionGun : Component
{
    /// <summary>Pellets in one fan shot.</summary>
    public const int FanPellets = GunShots.FanPellets;

    /// <summary>The firing pattern.</summary>
    public GunType gunType;

    /// <summary>Where shots appear and which way they face: the gun's first child.</summary>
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

    [NotData] public CompanionAttackController? companionAttackController;

    /// <summary>The shot's sound.</summary>
    public AudioClip? companionGunSound;

    private readonly List<AudioClip> soundList = new(1);

    protected override void OnFirstFrame()
    {
        gunAnim = GetComponent<Animator>();
        (bulletPoint, bulletPointRenderer) = GunShots.BulletPoint(Transform, muzzle);
        companionAttackController = GetComponentInParent<CompanionAttackController>();
    }

    protected override void OnFrame()
    {
        if (companionAttackController is { IsEnemyAround: true }) Fire();
    }

    /// <summary>Fires once if the pause since the last shot is over.</summary>
    public void Fire()
    {
        if (Time.Time < timestamp) return;
        gunAnim?.Play("GunRecoil");
        PlayShot();
        GunShots.Fire(this, gunType, projectileRB, bulletPoint ?? Transform);
        timestamp = (float)Time.Time + timeBetweenShots;
    }

    private void PlayShot()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || companionGunSound == null) return;
        soundList.Clear();
        soundList.Add(companionGunSound);
        sound.RandomizeCompanionSfx(soundList);
    }
}
