using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Setup;

/// <summary>
/// Makes a simulation ready for the game's content: the world tables, the art and sound resolvers, the document loader
/// that knows the game's components, and the scenes of the build list. The window and the headless tests use the same
/// set-up, so a scene plays the same in both.
/// </summary>
public static class GameContent
{
    public static DocumentLoader Install(Simulation sim, ContentStore content, params System.Reflection.Assembly[] moreComponentAssemblies)
    {
        sim.SetService(content);
        // Every screen is worked by the same keys and pad buttons through the interface's one selection.
        InterfaceSystem.Of(sim).Navigation = new NavigationInput(InputNames.Horizontal, InputNames.Vertical, InputNames.Submit, InputNames.Cancel);
        WorldSettings.Load(content).Apply(sim);
        var assets = new ContentAssets(content, ContentPaths.Font, ContentPaths.SandboxFolder);
        sim.SetService(assets);
        var loader = new DocumentLoader(content);
        assets.RegisterWith(loader);
        loader.Types.Add(typeof(GameContent).Assembly);
        foreach (var a in moreComponentAssemblies) loader.Types.Add(a);
        loader.Maps = new Maps.LevelMapBuilder(content, assets.SpriteAt);
        sim.SetService(loader);
        DocumentSceneSource.Install(sim, loader, content);
        Projectiles.Recycling.Install(sim);
        return loader;
    }
}
