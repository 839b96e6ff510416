using System.Globalization;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;
using Quarrow.Tools.LevelBot;

// Plays a level headless along a route, through the input only, and says whether it reached the next scene:
//   LevelBot ROUTE [--seed N] [--record FILE] [--max-frames N]
// ROUTE is a file or a name under routes/ ("Level1"). With --record the run's input is written as a recording that
// the game replays (Quarrow.Desktop --replay FILE) frame for frame. The frames of the route's marked steps are printed
// as "mark NAME FRAME", for screenshots of those moments (tools/level-screenshots.sh).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LevelBot ROUTE [--seed N] [--record FILE] [--max-frames N]");
    return 2;
}
var routePath = File.Exists(args[0]) ? args[0] : Path.Combine(AppContext.BaseDirectory, "routes", args[0] + ".json");
ulong seed = 1;
string? record = null;
var maxFrames = 30 * 60 * 10;
for (var i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seed": seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--record": record = args[i + 1]; break;
        case "--max-frames": maxFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
var route = Route.Read(routePath);
using var run = new HeadlessRunner(seed);
GameContent.Install(run.Simulation, ContentStore.FindDefault(Environment.CurrentDirectory));
var bot = new RouteBot(run.Simulation, run.Input, route);
using var text = record == null ? null : new StreamWriter(record);
var writer = text == null ? null : run.Record(text, route.Scene);
run.BeforeFrame = bot.BeforeFrame;
run.Load(route.Scene);
var arrived = run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != route.Scene, maxFrames);
// A few frames in the next scene, so a replay shows it and its start has run.
if (arrived) run.Step(30);
writer?.Dispose();
foreach (var (mark, frame) in bot.Marks) Console.WriteLine($"mark {mark} {frame}");
Console.WriteLine(arrived
    ? $"reached {run.Simulation.Scenes.ActiveSceneName} after {run.FramesRun} frames ({run.FramesRun / 30f:F0} s), {bot.FightingFrames} of them shooting"
    : $"did not get through {route.Scene} in {run.FramesRun} frames; stuck at {bot.CurrentStep}");
return arrived ? 0 : 1;
