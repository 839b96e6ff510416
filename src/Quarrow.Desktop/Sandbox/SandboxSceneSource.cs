using Quarrow.Engine;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The test room for the program itself: something to walk, push, click, hear and read in every language, so the
/// window, the devices and the sound can be checked without playing a level.
/// </summary>
internal sealed class SandboxSceneSource : ISceneSource
{
    public const string SceneName = "Sandbox";

    public bool CanLoad(string sceneName) => sceneName == SceneName;

    public void Populate(Simulation simulation, string sceneName) => SandboxBuilder.Build(simulation);
}
