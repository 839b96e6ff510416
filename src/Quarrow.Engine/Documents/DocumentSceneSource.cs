namespace Quarrow.Engine.Documents;

/// <summary>Scenes from the scene documents in content/scenes: the scene "Level1" is scenes/Level1.json.</summary>
public sealed class DocumentSceneSource : ISceneSource
{
    private readonly DocumentLoader loader;

    public DocumentSceneSource(DocumentLoader loader) => this.loader = loader;

    /// <summary>
    /// Adds a document scene source to <paramref name="simulation"/> and sets its build list from the content's
    /// scenes/build-list.json.
    /// </summary>
    public static DocumentSceneSource Install(Simulation simulation, DocumentLoader loader, Content.ContentStore content)
    {
        var source = new DocumentSceneSource(loader);
        simulation.Scenes.AddSource(source);
        simulation.Scenes.SetBuildList(SceneBuildList.Load(content));
        return source;
    }

    /// <summary>True when content has the scene document (the build list itself is not a scene).</summary>
    public bool CanLoad(string sceneName) =>
        sceneName.Length > 0 && sceneName != SceneBuildList.DocumentName && loader.HasScene(sceneName);

    /// <exception cref="DocumentException">The scene document is faulty; none of its objects was made live.</exception>
    public void Populate(Simulation simulation, string sceneName) => loader.LoadScene(simulation, sceneName);

    /// <exception cref="DocumentException">The scene document is faulty.</exception>
    public IReadOnlyList<GameObject>? Build(string sceneName, LoadProgress? progress) => loader.BuildScene(sceneName, progress);
}
