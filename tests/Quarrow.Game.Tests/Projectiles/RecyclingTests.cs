/*
 * Checks which content templates are pooled and that a copy taken from the pool behaves like a new
 * one. Real content is installed into a headless run, a copy is spawned, used and destroyed, and
 * the next spawn of its template must raise the pool's reuse counter or return the same instance.
 * SameAsFresh then compares a reused copy with a clone for each pooled template, while the rocket
 * test follows one object through two flights. Frames have to be stepped between destroying a copy
 * and asking for it again.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Projectiles;

public class RecyclingTests
{
    /// <summary>
    /// Judges a template by its first object only. The query runs again on each enumeration.
    /// </summary>
    private static IEnumerable<LoadedContent.Loaded> Pooled => LoadedContent.Templates.Where(t => Recycling.IsShortLived(t.Objects[0]));

    [Fact]
    public void Shots_beams_end_objects_sparks_and_numbers_are_pooled_and_what_lives_on_is_not()
    {
        var pooled = Pooled.Select(t => t.Path).ToHashSet();
        Assert.Contains("templates/enemyguns/shots/rocket", pooled);
        Assert.Contains("templates/bullets/ends/explosion", pooled);
        Assert.Contains("templates/enemyguns/shots/spark", pooled);
        Assert.Contains("templates/enemies/hitNumber", pooled);
        Assert.Contains("templates/bullets/beamArc", pooled);
        Assert.Contains("templates/enemyguns/shots/beam", pooled);
        // Ended by the beam that shows it, not by itself.
        Assert.DoesNotContain("templates/bullets/ends/beamImpact", pooled);
        Assert.DoesNotContain("templates/enemies/crewGuard", pooled);
    }

    [Fact]
    public void Every_pooled_template_can_be_set_back_field_by_field()
    {
        // A null reason means the template can be reset. The others are kept with path and reason,
        // so a failing check prints what stands in the way.
        var refused = Pooled.Select(t => (t.Path, Why: ObjectPool.WhyNotReusable(t.Objects[0]))).Where(t => t.Why != null).ToList();
        Assert.Empty(refused);
    }

    [Fact]
    public void A_reused_copy_of_every_pooled_template_starts_as_a_fresh_copy_does()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, LoadedContent.Content);
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var differing = new List<string>();
        foreach (var path in Pooled.Select(t => t.Path))
        {
            var template = loader.Template(path);
            // The first use has another position and angle than the later spawns, so a pose left
            // over from it shows up as a difference.
            var used = sim.Spawn(template, new Vector3(3, 2, 0), 40f);
            run.Step(10);
            sim.Destroy(used);
            run.Step(3);
            // Read just before the spawn: a rise of exactly one proves that the copy came from the
            // pool and was not cloned.
            var reused = sim.Pool.Reused;
            var again = sim.Spawn(template, new Vector3(-2, 1, 0), 15f);
            Assert.Equal(reused + 1, sim.Pool.Reused);
            // Copies the template's own end objects left may still wait in the pool: the first spawn it does not serve is a clone.
            var spares = new List<GameObject>();
            GameObject fresh;
            // Ends because the spares stay alive and so drain the pool. With two copies waiting,
            // the first two spawns raise the counter and the third leaves it unchanged, which
            // marks it as the clone.
            while (true)
            {
                reused = sim.Pool.Reused;
                fresh = sim.Spawn(template, new Vector3(-2, 1, 0), 15f);
                if (sim.Pool.Reused == reused) break;
                spares.Add(fresh);
            }
            // Only now may the spares go back; destroyed inside the loop, they could be served
            // again and no clone would be reached.
            foreach (var spare in spares) sim.Destroy(spare);
            // Both copies were spawned at the same place and angle with no frame stepped since, so
            // neither pose nor age accounts for a difference. Findings are gathered over all
            // templates and reported together at the end.
            differing.AddRange(SameAsFresh.Differences(again, fresh).Select(d => $"{path}: {d}"));
            sim.Destroy(again);
            sim.Destroy(fresh);
            run.Step(3);
        }
        Assert.True(differing.Count == 0, string.Join("\n", differing.Take(40)));
    }

    [Fact]
    public void A_reused_homing_rocket_carries_nothing_of_its_last_flight()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, LoadedContent.Content);
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var physics = sim.Physics();
        var enemy = BulletRig.Target(sim, 6f, 0f);
        enemy.Layer = Layers.NameToLayer("Enemy");
        var template = loader.Template("templates/bullets/seeker");

        // Fly at the enemy, bend toward it, hit it and end.
        var rocket = sim.Spawn(template, Vector3.Zero, 0f);
        var bullet = rocket.GetComponent<Bullet>()!;
        var trail = rocket.GetComponentInChildren<TrailRenderer>()!;
        var homed = false;
        var trailed = 0;
        var endedAt = Vector3.Zero;
        // The condition also records the flight as it goes, since the end of the rocket may clear
        // these values. Homing counts if seen in any frame, the trail keeps its longest length,
        // and the position is the last one looked at.
        Assert.True(run.StepUntil(() =>
        {
            homed |= bullet.currentTarget == enemy.Transform && bullet.enemyTargets.Count > 0;
            trailed = Math.Max(trailed, trail.PositionCount);
            endedAt = rocket.Transform.Position;
            return rocket.IsDestroyed;
        }, 90));
        Assert.True(homed);
        Assert.True(trailed > 1);
        // The enemy stands at x = 6, so an end between 4.5 and 6 shows that the rocket stopped at
        // it and not somewhere along the way.
        Assert.InRange(endedAt.X, 4.5f, 6f);
        run.Step(2);

        // Used again far from any enemy, turned the other way.
        enemy.SetActive(false);
        var again = sim.Spawn(template, new Vector3(-20f, 5f, 0f), 180f);
        // Being the same instance, the bullet and trail fetched during the first flight are still
        // the ones to check below.
        Assert.Same(rocket, again);
        var body = again.GetComponent<RigidBody>()!;
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Null(bullet.currentTarget);
        Assert.Empty(bullet.enemyTargets);
        Assert.False(bullet.called);
        Assert.Equal(0, bullet.hitPoints);
        Assert.Equal(template.GetComponent<DestroyOverTime>()!.lifeTime, again.GetComponent<DestroyOverTime>()!.lifeTime);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, physics.TouchingPairs);
        var sprite = again.GetComponent<SpriteRenderer>()!;
        var templateSprite = template.GetComponent<SpriteRenderer>()!;
        Assert.Equal((templateSprite.Sprite, templateSprite.Color, templateSprite.Enabled), (sprite.Sprite, sprite.Color, sprite.Enabled));

        // It flies its new flight alone: straight along its facing, from where it was put, its trail starting there.
        run.Step(3);
        // Facing 180 degrees means flying toward negative x; the small tolerance on y allows for
        // rounding in the angle.
        Assert.True(body.Velocity.X < 0f && MathF.Abs(body.Velocity.Y) < 1e-3f);
        Assert.Null(bullet.currentTarget);
        // The new flight starts at x = -20 and goes left, so a point kept from the first flight,
        // which ran from x = 0 toward 6, would break the bound.
        Assert.All(Enumerable.Range(0, trail.PositionCount), i => Assert.True(trail.GetPosition(i).X <= -20f && MathF.Abs(trail.GetPosition(i).Y - 5f) < 1e-3f));
        Assert.False(again.IsDestroyed);
    }
}
