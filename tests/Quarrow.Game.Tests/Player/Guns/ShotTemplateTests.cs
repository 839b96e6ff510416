/*
 * Checks the shot templates found in the content, so a newly added template is tested without a
 * change here. One test compares the kinds in use with the whole `BulletType` enum. The other
 * spawns each template at the origin of an empty level, follows it for three frames, then destroys
 * it and looks for its end object. Beams take a separate path, since they stretch instead of
 * travelling.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>Every shot template, fired alone into an empty hall: it is on its side, it flies, and it ends as its kind does.</summary>
public class ShotTemplateTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    /// <summary>
    /// Paths with `/ends/` are left out because the tests need a `Bullet` component on each
    /// template they load.
    /// </summary>
    private static IEnumerable<string> Paths => Content.List("templates/bullets", ".json").Where(p => !p.Contains("/ends/", StringComparison.Ordinal));

    public static TheoryData<string> ShotPaths => new(Paths);

    [Fact]
    public void There_is_a_shot_of_every_kind()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, Content);
        var kinds = Paths.Select(p => loader.Template(p).GetComponent<Bullet>()!.bulletType).Distinct();
        // Sorting both sides makes the comparison independent of file order; a kind without a
        // template makes the sequences differ.
        Assert.Equal(Enum.GetValues<BulletType>().Order(), kinds.Order());
    }

    [Theory]
    [MemberData(nameof(ShotPaths))]
    public void A_shot_is_on_its_side_flies_under_the_speed_limit_and_leaves_its_end_object(string path)
    {
        using var run = new HeadlessRunner(seed: 3, framesPerSecond: 30);
        var loader = GameContent.Install(run.Simulation, Content);
        var template = loader.Template(path);
        var bullet = template.GetComponent<Bullet>()!;
        var player = bullet.CompareTag(Bullet.PlayerSideTag);
        Assert.True(player || bullet.CompareTag(Bullet.EnemySideTag), $"{path} is on neither side");
        Assert.Equal(Layers.NameToLayer(player ? "PlayerBullets" : "EnemyBullets"), template.Layer);
        Assert.True(template.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(bullet.bulletVFX);

        GameObject? shot = null;
        run.Load("Hall", sim =>
        {
            shot = sim.Spawn(template, Vector3.Zero, 0f);
            shot.GetComponent<Bullet>()!.bulletNumber = 3;
        });
        var beam = bullet.bulletType is BulletType.beamBullet or BulletType.enemyBeamBullet;
        var fastest = 0f;
        // Three frames at 30 a second cover 0.1 s, and the loop stops early if the shot ends so
        // that the assertion below reports it with its path.
        for (var f = 0; f < 3 && !shot!.IsDestroyed; f++)
        {
            run.Step();
            var body = shot.GetComponent<RigidBody>()!;
            // The highest speed over the frames is kept, so a shot that speeds up and slows down
            // again is still held to the limit.
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.False(shot!.IsDestroyed, $"{path} ended within 0.1 s with nothing in its way");
        // A beam is measured by its length along X and another shot by its position, each having
        // to pass 0.5 units within the three frames.
        if (beam) Assert.True(shot.Transform.LocalScale.X > 0.5f, "the beam did not reach out");
        else Assert.True(shot.Transform.Position.X > 0.5f, $"{path} did not fly forward");
        Assert.InRange(fastest, 0f, 80f);

        var end = bullet.bulletVFX!.Name;
        // End objects are counted before and after because one of the same name may already exist
        // while the shot lives.
        var before = run.Simulation.AllObjects().Count(o => o.Name == end);
        run.Simulation.Destroy(shot);
        // The step lets the destruction run its course, so the end object is there to be counted.
        run.Step();
        var after = run.Simulation.AllObjects().Count(o => o.Name == end);
        // Beams leave nothing when they go; their impact object lives at the far end while they shine.
        if (!beam) Assert.True(after > before, $"{path} left no {end}");
    }
}
