using Quarrow.Desktop.Sandbox;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Startup;

/// <summary>The scenes a person can start in: the game's, in the order a plain start tries them, then the program's test room.</summary>
internal static class SceneNames
{
    public static IReadOnlyList<string> In(ContentStore? content, IEnumerable<string> buildList) =>
        content == null ? [SandboxSceneSource.SceneName] : StartScenes.Known(content, buildList, SandboxSceneSource.SceneName);

    /// <summary>For the help text, before any session exists; nothing when the content folder cannot be found or read.</summary>
    public static IReadOnlyList<string> InDefaultContent()
    {
        try
        {
            var content = ContentStore.FindDefault();
            return In(content, SceneBuildList.Load(content));
        }
        catch (Exception e) when (e is DirectoryNotFoundException or DocumentException or IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
