using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The test room for the program itself: something to walk, push, click, hear and read in every language, so the
/// window, the devices and the sound can be checked without playing a level. It is a scene document of its own
/// (content/sandbox/Sandbox.json), kept out of the game's scenes because it uses the program's own components.
/// </summary>
internal sealed class SandboxSceneSource : ISceneSource
{
    public const string SceneName = ContentPaths.SandboxScene;
    public const string DocumentPath = ContentPaths.SandboxDocument;

    public bool CanLoad(string sceneName) => sceneName == SceneName;

    public void Populate(Simulation simulation, string sceneName)
    {
        var content = simulation.RequireService<ContentStore>();
        var loader = simulation.RequireService<DocumentLoader>();
        var json = content.LoadText(DocumentPath) ?? throw new FileNotFoundException($"The sandbox scene {DocumentPath} is missing from {content.Root}.");
        loader.LoadInto(simulation, DocumentPath, json);
    }
}
