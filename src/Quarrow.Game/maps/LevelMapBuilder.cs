using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Maps;

namespace Quarrow.Game.Maps;

/// <summary>
/// Builds the level map a scene names (<c>"map": "levels/Level1"</c>, the file content/levels/Level1.tmj) into the
/// scene: the map's root object "Map" with its tile layers, walls, plan and bounds, and one object for each object of
/// its object layers, made from the template its type names. A fault anywhere stops the scene's load with the map
/// file and the place named.
/// </summary>
public sealed class LevelMapBuilder : ISceneMapBuilder
{
    /// <summary>The largest map file read, far above any level; a bigger one is refused unread.</summary>
    public const long MaxFileBytes = 32L << 20;

    public const string Extension = ".tmj";

    private readonly Func<string, string?> readText;
    private readonly Func<string, Sprite?> sprites;

    /// <summary>Reads maps and tilesets from the content folder.</summary>
    public LevelMapBuilder(ContentStore content, Func<string, Sprite?> sprites)
        : this(path => ReadFile(content, path), sprites)
    {
    }

    /// <param name="readText">A content path's text ("levels/Level1.tmj"), or null when there is no such file.</param>
    public LevelMapBuilder(Func<string, string?> readText, Func<string, Sprite?> sprites)
    {
        this.readText = readText;
        this.sprites = sprites;
    }

    public SceneMap Build(string mapPath, DocumentLoader loader)
    {
        var file = mapPath.EndsWith(Extension, StringComparison.Ordinal) ? mapPath : mapPath + Extension;
        var map = TiledMapReader.Read(file, ReadMap(file), ReadText);
        var errors = new List<DocumentError>();
        var scene = new SceneMap(file);
        var root = MapTileLayers.Build(map, sprites, errors, out var layout);
        var entries = new MapObjectEntries(map, loader, errors).Build();
        if (errors.Count > 0) throw new DocumentException(file, errors);
        scene.Objects.Add(root);
        foreach (var e in entries) scene.Entries.Add(new SceneMapEntry(e.Object.Place, e.Json));
        scene.Finish = made => layout.Place(made.Zip(entries, (o, e) => new MapPlacement(e.Template, e.Object.Id, e.Object.Name, o, e.Position, e.Size)));
        return scene;
    }

    private string ReadMap(string file)
    {
        var problem = CheckPath(file);
        string? text = null;
        if (problem == null)
        {
            try
            {
                text = readText(file);
                if (text == null) problem = $"there is no map '{file}'";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be read: {e.Message}";
            }
        }
        if (problem != null) throw new DocumentException(file, new[] { new DocumentError(file, "", null, null, problem) });
        return text!;
    }

    private string? ReadText(string path) => CheckPath(path) == null ? readText(path) : null;

    private static string? ReadFile(ContentStore content, string path)
    {
        var full = content.Locate(path);
        if (full == null) return null;
        if (new FileInfo(full).Length > MaxFileBytes) throw new IOException($"'{path}' is larger than {MaxFileBytes >> 20} MB");
        return File.ReadAllText(full, System.Text.Encoding.UTF8);
    }

    /// <summary>A map's path stays inside the content folder.</summary>
    private static string? CheckPath(string path) =>
        path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Split('/').Contains("..")
            ? $"'{path}' is not a path inside the content folder"
            : null;
}
