/*
 * Runs the real level templates for state, camera, interface and player together, and compares the
 * gauge's fill and colour with the wear of the equipped gun. The constructor loads the scene and
 * steps it before each case; a test then sets the wear directly or fires, steps again and reads
 * the gauge.
 */
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>The gun button's gauge of the equipped gun's wear, in the level interface with the player template.</summary>
public sealed class WearGaugeTests : IDisposable
{
    private static readonly ContentStore Content = ContentStore.FindDefault();
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each has its own runner and no
    /// wear carries over.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 1, framesPerSecond: 30);

    public WearGaugeTests()
    {
        var loader = GameContent.Install(run.Simulation, Content);
        run.Load("Wear", sim =>
        {
            Display.Of(sim).SetSize(1280, 720);
            sim.Spawn(loader.Template("templates/level/state"));
            sim.Spawn(loader.Template("templates/level/camera"));
            sim.Spawn(loader.Template("templates/level/hud"));
            sim.Spawn(loader.Template("templates/player"));
        });
        run.Step(2);
    }

    public void Dispose() => run.Dispose();

    private GunWearGauge Gauge => run.Simulation.FindObjectOfType<GunWearGauge>()!;
    private Image Fill => Gauge.fill!;
    private Gun Equipped => run.Simulation.FindObjectOfType<Gun>()!;

    /// <summary>
    /// Columns are the worn share, the share left and the colour. The gauge is still green with 0.6
    /// left, yellow at 0.4 and red at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "#49C25E")]
    [InlineData(0.4f, 0.6f, "#49C25E")]
    [InlineData(0.6f, 0.4f, "#F4C430")]
    [InlineData(0.8f, 0.2f, "#FF6B5B")]
    public void The_gauge_empties_with_wear_and_turns_yellow_then_red(float worn, float left, string colour)
    {
        var gun = Equipped;
        // Wear is a whole number, so the share is rounded to the nearest count before the gauge
        // divides it by the maximum again.
        gun.gunDepreciation = (int)MathF.Round(worn * gun.gunMaxDepreciation);
        run.Step();
        Assert.Equal(left, Fill.FillAmount, 3);
        Assert.Equal(Color.FromHex(colour), Fill.Color);
    }

    [Fact]
    public void Firing_wears_the_gauge_down_and_a_break_fills_it_again_for_the_gun_that_comes_back()
    {
        var gun = Equipped;
        // The button is pressed and not released, so firing goes on through both runs of frames
        // below.
        run.Input.SetControllers("Keyboard").Press("Fire");
        run.Step(60);
        Assert.True(gun.gunDepreciation > 0);
        Assert.Equal(1f - gun.gunDepreciation / (float)gun.gunMaxDepreciation, Fill.FillAmount, 3);

        // One short of the limit, the next shot breaks the gun within the 30 frames, without
        // firing it through its whole life.
        gun.gunDepreciation = gun.gunMaxDepreciation - 1;
        run.Step(30);
        // The held button may already have worn the returning gun a little, so the gauge is only
        // asked to be nearly full.
        Assert.True(Fill.FillAmount > 0.9f, $"after the break the gauge shows {Fill.FillAmount}");
        var notice = run.Simulation.AllObjects().Single(o => o.Name.StartsWith("GunBrokeText", StringComparison.Ordinal) && !o.IsDestroying);
        // The notice rides with the player.
        Assert.Same(run.Simulation.FindObjectOfType<Quarrow.Game.Player.PlayerController>()!.Transform, notice.Transform.Parent);
    }
}
