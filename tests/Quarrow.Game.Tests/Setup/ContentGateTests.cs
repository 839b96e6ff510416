using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;
using Quarrow.Tools.ContentCheck;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// Every template and scene document in the content loads with the game's components, and a copy of each lives through
/// a second of play without logging an error: a broken file is found here, by its path, not in play.
/// </summary>
public class ContentGateTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    [Fact]
    public void Every_template_loads_and_a_copy_of_it_plays_a_second()
    {
        var failures = new List<string>();
        foreach (var path in Content.List("templates", ".json"))
        {
            failures.AddRange(Try(path, run =>
            {
                var loader = GameContent.Install(run.Simulation, Content);
                var findings = ContentChecks.Check(Content, path + ".json");
                if (findings.Count > 0) throw new InvalidDataException(string.Join("\n", findings));
                var template = loader.Template(path);
                run.Load("Gate", sim => sim.Spawn(template));
                run.StepSeconds(1f);
            }));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_scene_loads_and_plays_a_second()
    {
        var failures = new List<string>();
        foreach (var path in Content.List("scenes", ".json").Where(p => !p.EndsWith("build-list", StringComparison.Ordinal)))
        {
            var scene = path["scenes/".Length..];
            failures.AddRange(Try(path, run =>
            {
                GameContent.Install(run.Simulation, Content);
                run.Load(scene);
                run.StepSeconds(1f);
            }));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static IEnumerable<string> Try(string path, Action<HeadlessRunner> body)
    {
        var run = new HeadlessRunner();
        var found = new List<string>();
        try
        {
            body(run);
        }
        catch (Exception e)
        {
            found.Add($"{path}: {e.GetType().Name}: {e.Message}");
        }
        found.AddRange(run.Log.UnexpectedErrors.Select(m => $"{path}: {m}"));
        try
        {
            run.Dispose();
        }
        catch (UnexpectedLogErrorException)
        {
            // Already reported above, with the file's path.
        }
        return found;
    }
}
