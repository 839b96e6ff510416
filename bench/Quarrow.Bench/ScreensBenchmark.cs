using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Bench;

/// <summary>
/// What the level's screens add to a frame of "Level2" (the habitation ring, from its map, with its enemies): two
/// frames of play as they are, two frames in which the pause input opens and then closes the pause menu, and, with the
/// gun shop open, a frame against a frame in which the page turns (next, then back). The player cannot die, so the
/// load stays the same.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScreensBenchmark
{
    private const float Frame = 1f / 30f;

    private HeadlessRunner run = null!;
    private GunShopScreen shop = null!;
    private bool forward;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Level2");
        run.Step(2);
        GlobalControl.control.healthPoints = int.MaxValue / 2;
        GlobalControl.control.maxHealthPoints = int.MaxValue / 2;
        GlobalControl.control.weaponryOn = true;
        shop = run.Simulation.FindObjectOfType<GunShopScreen>()!;
        // Every screen once, so what is made on first use (the shop's texts, the panels' first layout) is not measured.
        Tap(InputNames.Pause);
        Tap(InputNames.Pause);
        Tap(InputNames.Shop);
        shop.SelectNextGun();
        Tap(InputNames.Shop);
        for (var i = 0; i < 60; i++) run.Simulation.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Baseline = true)]
    public void TwoFramesOfPlay()
    {
        run.Simulation.Step(Frame);
        run.Simulation.Step(Frame);
    }

    [Benchmark]
    public void PauseOpensThenCloses()
    {
        Tap(InputNames.Pause);
        Tap(InputNames.Pause);
    }

    [Benchmark]
    public void ShopOpenFrame()
    {
        if (!shop.gunShopBarShowed) Tap(InputNames.Shop);
        run.Simulation.Step(Frame);
    }

    [Benchmark]
    public void ShopPageTurnFrame()
    {
        if (!shop.gunShopBarShowed) Tap(InputNames.Shop);
        if (forward) shop.SelectNextGun();
        else shop.SelectPrevGun();
        forward = !forward;
        run.Simulation.Step(Frame);
    }

    private void Tap(string button)
    {
        run.Input.Tap(button);
        run.Simulation.Step(Frame);
    }
}
