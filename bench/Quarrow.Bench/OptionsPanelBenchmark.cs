using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Bench;

/// <summary>
/// The main menu's frame at rest against a frame in which the options button is pressed: the panel is shown (or, on
/// the next press, hidden again), it takes the selection and its animation starts. Opening a panel should cost the
/// frame nothing it can feel, and allocate next to nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class OptionsPanelBenchmark
{
    private HeadlessRunner run = null!;
    private MenuScreen menu = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("MainMenu");
        // The first-start bar has slid in and everything has run once.
        run.Step(30);
        menu = run.Simulation.FindObjectOfType<MenuScreen>()!;
        for (var i = 0; i < 4; i++)
        {
            menu.Options();
            run.Step(12);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Baseline = true)]
    public void MenuFrame() => run.Step();

    [Benchmark]
    public void FramePressingOptions()
    {
        menu.Options();
        run.Step();
    }
}
