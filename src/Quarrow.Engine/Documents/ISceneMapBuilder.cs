using System.Text.Json;

namespace Quarrow.Engine.Documents;

/// <summary>
/// Builds the map a scene document names (<c>"map": "levels/Level1"</c>) into that scene. The engine knows no map
/// format or level rules; the game registers its builder as <see cref="DocumentLoader.Maps"/>.
/// </summary>
public interface ISceneMapBuilder
{
    /// <summary>What the map adds to the scene.</summary>
    /// <param name="mapPath">The path the scene gives ("levels/Level1").</param>
    /// <exception cref="DocumentException">The map is missing or faulty; its errors name the map file and the place in it.</exception>
    SceneMap Build(string mapPath, DocumentLoader loader);
}

/// <summary>
/// A map's share of a scene: finished objects (tiles, walls) and object entries in the document format that are built
/// and set with the scene's own, so scene and map objects can refer to each other by path.
/// </summary>
public sealed class SceneMap
{
    public SceneMap(string file) => File = file;

    /// <summary>The map's content path, which errors in its entries name.</summary>
    public string File { get; }

    /// <summary>Detached top-level objects made by the builder, complete; they go live with the scene, after its own.</summary>
    public List<GameObject> Objects { get; } = new();

    /// <summary>Top-level object entries, as a scene document writes them, each with the place errors give for it.</summary>
    public List<SceneMapEntry> Entries { get; } = new();

    /// <summary>
    /// Called once every field of the scene is set, before anything goes live, with the object made from each entry
    /// (in the order of <see cref="Entries"/>).
    /// </summary>
    public Action<IReadOnlyList<GameObject>>? Finish { get; set; }
}

/// <summary>One object entry of a map; <paramref name="Place"/> names it in errors ("object 12 'Locker'").</summary>
public sealed record SceneMapEntry(string Place, JsonElement Entry);
