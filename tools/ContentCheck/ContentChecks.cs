/*
 * Checks content files by running each through the reader for its kind and collecting what goes
 * wrong as text. AllFiles lists the paths and Check takes one of them, choosing the reader by
 * folder or extension. Most readers report a fault by throwing, so their results are discarded and
 * the catch blocks turn the exceptions into findings. Scenes and templates are also linted for
 * enemy data, and language files return their problem instead of throwing it. An empty list means
 * the file passed.
 */
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Maps;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;

namespace Quarrow.Tools.ContentCheck;

/// <summary>
/// The checks a content file must pass, by its kind: it is read by its format's own reader, a scene or template is
/// loaded with the game's components and its enemies' data is linted. Each finding names the file and, where there
/// is one, the object or line. The content tests run these same checks over all of content/.
/// </summary>
public static class ContentChecks
{
    /// <summary>The content files the checks know, as paths from the content folder ("sounds/shot.sfx").</summary>
    public static IEnumerable<string> AllFiles(ContentStore content)
    {
        foreach (var (folder, extension) in Kinds)
        {
            foreach (var path in content.List(folder, extension))
            {
                // The scene build list and the keys files share a folder and extension with real
                // content, but would be read as the wrong kind by Check.
                if (path == "scenes/" + SceneBuildList.DocumentName || path.EndsWith("/keys", StringComparison.Ordinal)) continue;
                yield return path + extension;
            }
        }
    }

    /// <summary>
    /// Folder and extension are listed together, so a file with another extension in one of these
    /// folders is not listed, such as levels/story.json. A kind added here also needs a case in
    /// Check, or its files are reported as unknown.
    /// </summary>
    private static readonly (string Folder, string Extension)[] Kinds =
    [
        ("scenes", ".json"), ("templates", ".json"), ("levels", ".tmj"), ("sprites", ".sprite"), ("sounds", ".sfx"),
        ("music", ".music"), ("fonts", ".font"), ("animators", ".json"), ("localization", ".txt"),
    ];

    /// <summary>The findings for one file (a path from the content folder); none when it passes.</summary>
    public static List<string> Check(ContentStore content, string file)
    {
        var found = new List<string>();
        var dot = file.LastIndexOf('.');
        // Loaders take the path without its extension: "sounds/shot.sfx" becomes "sounds/shot".
        var path = dot > 0 ? file[..dot] : file;
        var assets = new AssetLibrary(content);
        try
        {
            // The first matching case wins. Some cases go by folder and others by extension alone,
            // so a .sprite file is read as a sprite sheet in any folder not claimed by an earlier
            // case.
            switch (file)
            {
                case var _ when file.StartsWith("scenes/", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal):
                {
                    using var run = new HeadlessRunner();
                    GameContent.Install(run.Simulation, content);
                    run.Load(path["scenes/".Length..]);
                    // Only root objects are handed to the lint. AddRange reads the findings to the
                    // end here, before the runner is disposed at the close of the block.
                    found.AddRange(EnemyDataLint.Check(path, run.Simulation.AllObjects().Where(o => o.Transform.Parent == null), isScene: true));
                    break;
                }
                case var _ when file.StartsWith("templates/", StringComparison.Ordinal):
                {
                    using var run = new HeadlessRunner();
                    var loader = GameContent.Install(run.Simulation, content);
                    // The template loader takes the path with its folder, unlike the scene load
                    // above, which takes the bare name.
                    found.AddRange(EnemyDataLint.Check(path, [loader.Template(path)], isScene: false));
                    break;
                }
                case var _ when file.EndsWith(".tmj", StringComparison.Ordinal):
                    TiledMapReader.Read(file, Read(content, file), content.LoadText);
                    break;
                case var _ when file.EndsWith(".sprite", StringComparison.Ordinal):
                    assets.SpriteSheet(path);
                    break;
                case var _ when file.EndsWith(".sfx", StringComparison.Ordinal):
                    assets.Sound(path);
                    break;
                case var _ when file.EndsWith(".music", StringComparison.Ordinal):
                    assets.Music(path);
                    break;
                case var _ when file.EndsWith(".font", StringComparison.Ordinal):
                    assets.Font(path);
                    break;
                case var _ when file.StartsWith("animators/", StringComparison.Ordinal):
                {
                    var sprites = new ContentAssets(content);
                    AnimatorControllerLoader.Load(content, path, sprites.SpriteAt);
                    break;
                }
                case var _ when file.StartsWith("localization/", StringComparison.Ordinal):
                {
                    // The dictionary only receives the parsed entries and is dropped; the returned
                    // problem is what counts. At most one is reported per file, with the key in
                    // brackets when there is one.
                    var problem = LanguageFile.Parse(Read(content, file), new Dictionary<string, string>(StringComparer.Ordinal));
                    if (problem is { } p) found.Add($"{file}: line {p.Line}{(p.Key.Length > 0 ? $" ('{p.Key}')" : "")}: {p.Message}");
                    break;
                }
                default:
                    found.Add($"{file}: the content check does not know this kind of file");
                    break;
            }
        }
        catch (DocumentException e)
        {
            // A document error carries several findings at once, each added as its own entry;
            // those left out of the list are given as a count.
            found.AddRange(e.Errors.Select(x => x.ToString()));
            if (e.Omitted > 0) found.Add($"{file}: ... and {e.Omitted} more errors");
        }
        catch (Exception e) when (e is ContentFormatException or InvalidDataException or FileNotFoundException or IOException)
        {
            // The file name is put in front only when the message does not already start with it
            // or contain the path, so it is not printed twice.
            found.Add(e.Message.StartsWith(file, StringComparison.Ordinal) || e.Message.Contains(path, StringComparison.Ordinal) ? e.Message : $"{file}: {e.Message}");
        }
        return found;
    }

    private static string Read(ContentStore content, string file) =>
        File.ReadAllText(Path.Combine(content.Root, file), System.Text.Encoding.UTF8);
}
