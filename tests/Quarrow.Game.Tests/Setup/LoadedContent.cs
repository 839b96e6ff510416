using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// Every template and every scene of the content as a load leaves it, made once for the whole test run. The content
/// lints only read what a load makes, and loading every scene is the dearest step of the suite, so they share this
/// one load rather than each loading all of it again. A test that plays a scene or changes an object loads its own.
/// </summary>
public static class LoadedContent
{
    /// <summary>One loaded file: its content path and the objects it made.</summary>
    public sealed record Loaded(string Path, IReadOnlyList<GameObject> Objects);

    public static readonly ContentStore Content = ContentStore.FindDefault();

    private static readonly Lazy<IReadOnlyList<Loaded>> TemplatesOnce = new(LoadTemplates);
    private static readonly Lazy<IReadOnlyList<Loaded>> ScenesOnce = new(LoadScenes);

    /// <summary>Each template under content/templates, as its root object; one loader reads them all.</summary>
    public static IReadOnlyList<Loaded> Templates => TemplatesOnce.Value;

    /// <summary>Each scene but the build list, with every object alive right after its load.</summary>
    public static IReadOnlyList<Loaded> Scenes => ScenesOnce.Value;

    private static IReadOnlyList<Loaded> LoadTemplates()
    {
        // One loader for every template: templates named by others are read once.
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, Content);
        return Content.List("templates", ".json").Select(path => new Loaded(path, [loader.Template(path)])).ToList();
    }

    private static IReadOnlyList<Loaded> LoadScenes()
    {
        var scenes = new List<Loaded>();
        foreach (var path in Content.List("scenes", ".json").Where(p => !p.EndsWith("build-list", StringComparison.Ordinal)))
        {
            // Disposing the runner fails the load on any error it logged; the objects stay readable after.
            using var run = new HeadlessRunner();
            GameContent.Install(run.Simulation, Content);
            run.Load(path["scenes/".Length..]);
            scenes.Add(new Loaded(path, run.Simulation.AllObjects().ToList()));
        }
        return scenes;
    }
}
