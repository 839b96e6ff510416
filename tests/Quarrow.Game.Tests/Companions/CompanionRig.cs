using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;
using Quarrow.Game.Projectiles;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Level;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Companions;

/// <summary>
/// A level from the content's templates with the player at the origin and companions from their own templates,
/// listed in the level manager by slot as a level scene lists them.
/// </summary>
internal sealed class CompanionRig : IDisposable
{
    public static readonly string[] Templates =
    {
        "templates/companions/rozure", "templates/companions/zeve", "templates/companions/vodavid", "templates/companions/vudur",
    };

    public CompanionRig(string scene = "Level1", Action<GlobalControl>? state = null, ulong seed = 1, Action<CompanionRig, Simulation>? more = null,
        params (int Slot, Vector3 At, bool Recruited)[] companions)
    {
        Level = new LevelRig(scene, state: state, seed: seed, more: (r, sim) =>
        {
            var manager = sim.FindObjectOfType<Quarrow.Game.Level.LevelManager>()!;
            manager.companions = new List<GameObject> { null!, null!, null!, null! };
            foreach (var (slot, at, recruited) in companions)
            {
                var c = sim.Spawn(r.Loader.Template(Templates[slot]), at, 0f);
                var companion = c.GetComponent<Companion>()!;
                companion.notFirstMeeting = false;
                companion.readyToGo = recruited;
                manager.companions[slot] = c;
                Placed.Add(companion);
            }
            more?.Invoke(this, sim);
        });
        Level.Localized.InLanguage("English");
    }

    public LevelRig Level { get; }
    public List<Companion> Placed { get; } = new();
    public Simulation Sim => Level.Sim;
    public GlobalControl State => Level.State;
    public Companion this[int i] => Placed[i];

    public void Step(int frames = 1) => Level.Step(frames);

    public void StepSeconds(float seconds) => Level.Step((int)MathF.Round(seconds * 30f));

    /// <summary>A copy of an enemy template standing at <paramref name="at"/>.</summary>
    public GameObject Enemy(Vector3 at, string template = "templates/enemies/crewGuard") => Level.Enemy(Sim, at, template);

    /// <summary>A fixed body on the enemy layer that shots pass by and nothing kills: something to fight beside.</summary>
    public GameObject Dummy(Vector3 at, string layer = "Enemy", string tag = "Enemy")
    {
        var e = Sim.CreateObject("Dummy");
        e.SetActive(false);
        e.Tag = tag;
        e.Layer = Layers.NameToLayer(layer);
        e.Transform.Position = at;
        e.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeAll;
        e.AddComponent<CircleCollider>().Radius = 0.4f;
        e.SetActive(true);
        return e;
    }

    /// <summary>An enemy shot of <paramref name="type"/> touching the companion now, from a little to its left.</summary>
    public GameObject Shot(Companion target, BulletType type, int damage = 10, float knockBack = 1f)
    {
        var b = Sim.CreateObject("Shot");
        b.SetActive(false);
        b.Tag = Bullet.EnemySideTag;
        b.Layer = Layers.NameToLayer("EnemyBullets");
        b.Transform.Position = target.Transform.Position + new Vector3(-0.3f, 0.7f, 0f);
        var body = b.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezeAll;
        var c = b.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.1f;
        var bullet = b.AddComponent<Bullet>();
        bullet.bulletType = type;
        bullet.minHitPoints = bullet.maxHitPoints = damage;
        bullet.hitPoints = damage;
        bullet.knockBackForce = knockBack;
        bullet.minDestroyRange = bullet.maxDestroyRange = 100f;
        b.SetActive(true);
        return b;
    }

    public void Dispose() => Level.Dispose();
}
