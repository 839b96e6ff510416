using System.Text.Json;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Documents;

/// <summary>
/// Loads scene and template documents (JSON, described in content/README.md). Templates are loaded once per path into
/// detached objects that never run and that play never changes: instances are clones. One loader serves a whole run;
/// it holds the component types, the asset resolvers and the templates it has loaded.
/// </summary>
public sealed class DocumentLoader
{
    /// <summary>The folder of scene documents inside content; a scene "Level1" is the document "scenes/Level1".</summary>
    public const string ScenesFolder = "scenes/";

    private readonly Func<string, string?> readText;
    private readonly Func<string, bool> exists;
    private readonly Dictionary<string, TemplateEntry> templates = new(StringComparer.Ordinal);
    private readonly List<string> loadingChain = new();

    /// <summary>Reads documents from the content folder: the document "templates/bullet" is the file templates/bullet.json.</summary>
    public DocumentLoader(ContentStore content)
        : this(path => content.Locate(path + ".json") is { } full ? File.ReadAllText(full, System.Text.Encoding.UTF8) : null,
               path => content.Locate(path + ".json") != null)
    {
    }

    /// <summary>Reads documents through <paramref name="readText"/> (content path to JSON text, or null when there is none).</summary>
    public DocumentLoader(Func<string, string?> readText, Func<string, bool>? exists = null)
    {
        this.readText = readText;
        this.exists = exists ?? (path => readText(path) != null);
        RegisterValue(LayerMask.Read);
    }

    /// <summary>Where component types are looked up by name; add the game's assembly here.</summary>
    public ComponentTypes Types { get; } = new();

    /// <summary>Where each asset format registers the resolver for its type.</summary>
    public AssetResolvers Assets { get; } = new();

    internal TypeShapes Shapes { get; } = new();

    /// <summary>Builds the maps scene documents name; without one, a scene that names a map is an error.</summary>
    public ISceneMapBuilder? Maps { get; set; }

    /// <summary>
    /// Lets documents write values of <typeparamref name="T"/> in a form of its own (a layer mask as a list of layer
    /// names, say). <paramref name="read"/> throws a <see cref="FormatException"/> for a value it cannot read.
    /// </summary>
    public void RegisterValue<T>(Func<JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        Shapes.AddCustom(typeof(T), e => read(e));
    }

    /// <summary>Whether a document exists at the content path ("templates/bullet").</summary>
    public bool HasDocument(string path) => exists(path);

    /// <summary>Whether the scene document "scenes/NAME" exists.</summary>
    public bool HasScene(string sceneName) => IsSceneName(sceneName) && exists(ScenesFolder + sceneName);

    /// <summary>A scene name stays inside the scenes folder: no "..", no backslash, no leading '/'.</summary>
    public static bool IsSceneName(string sceneName) =>
        sceneName.Length > 0 && sceneName[0] != '/' && !sceneName.Contains('\\') && !sceneName.Split('/').Contains("..");

    /// <summary>The template at <paramref name="path"/> ("templates/bullet"), loaded on first use. Clone it to use it.</summary>
    /// <exception cref="DocumentException">The template is missing or faulty.</exception>
    public GameObject Template(string path)
    {
        var probe = new LoadSession(this, path, isTemplate: false);
        var root = TemplateForReference(path, probe, out var problem);
        if (root != null) return root;
        var errors = new List<DocumentError>(probe.Errors);
        if (problem != null) errors.Add(new DocumentError(path, "", null, null, problem));
        throw new DocumentException(path, errors, probe.Omitted);
    }

    /// <summary>Loads the scene document "scenes/NAME" into <paramref name="simulation"/>; returns its top-level objects.</summary>
    /// <exception cref="DocumentException">The document is missing or faulty; then no object of it was made live.</exception>
    public IReadOnlyList<GameObject> LoadScene(Simulation simulation, string sceneName)
    {
        var roots = BuildScene(sceneName);
        simulation.Attach(roots);
        return roots;
    }

    /// <summary>
    /// Builds the objects of the scene document "scenes/NAME", complete and detached: nothing live is touched, so a
    /// build may run on a worker thread while no frame is stepped. <see cref="Simulation.Attach(IReadOnlyList{GameObject})"/>
    /// makes them live.
    /// </summary>
    /// <exception cref="DocumentException">The document is missing or faulty.</exception>
    public List<GameObject> BuildScene(string sceneName, LoadProgress? progress = null)
    {
        var file = ScenesFolder + sceneName;
        if (!IsSceneName(sceneName)) throw new DocumentException(file, new[] { new DocumentError(file, "", null, null, "is not a scene name inside the scenes folder") });
        var text = Read(file, out var problem);
        if (text == null) throw new DocumentException(file, new[] { new DocumentError(file, "", null, null, problem!) });
        return new LoadSession(this, file, isTemplate: false) { Progress = progress }.LoadObjects(text);
    }

    /// <summary>
    /// Loads a scene-shaped document from text into <paramref name="simulation"/> beside what is already there. All its
    /// objects are complete, fields and references set, before the first of them goes live.
    /// </summary>
    /// <param name="file">The name errors give the document.</param>
    public IReadOnlyList<GameObject> LoadInto(Simulation simulation, string file, string json)
    {
        var roots = new LoadSession(this, file, isTemplate: false).LoadObjects(json);
        simulation.Attach(roots);
        return roots;
    }

    /// <summary>Forgets every loaded template and resolved asset, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        if (loadingChain.Count > 0) throw new InvalidOperationException("Templates are being loaded.");
        templates.Clear();
        Assets.ClearResolved();
    }

    internal GameObject? TemplateForInstance(string path, LoadSession session, out string? problem)
    {
        if (templates.TryGetValue(path, out var entry) && entry.Loading != null)
        {
            problem = $"the template '{path}' instances itself ({string.Join(" > ", loadingChain)} > {path})";
            return null;
        }
        return TemplateFor(path, session, out problem);
    }

    internal GameObject? TemplateForReference(string path, LoadSession session, out string? problem)
    {
        // A reference (not an instance) may point at a template still being loaded, as a bullet that splits into
        // copies of itself does; its root exists by the time fields are set.
        if (templates.TryGetValue(path, out var entry) && entry.Loading != null)
        {
            problem = entry.Loading.Root == null ? $"the template '{path}' is referred to before its root object exists" : null;
            return entry.Loading.Root;
        }
        return TemplateFor(path, session, out problem);
    }

    private GameObject? TemplateFor(string path, LoadSession session, out string? problem)
    {
        problem = null;
        if (templates.TryGetValue(path, out var entry))
        {
            if (entry.Root != null) return entry.Root;
            if (session.FirstReportOf(path))
            {
                session.AddErrors(entry.Failure!.Errors, entry.Failure.Omitted);
                problem = $"the template '{path}' could not be loaded";
            }
            return null;
        }
        var text = Read(path, out var missing);
        if (text == null)
        {
            problem = missing!.Replace("document", "template", StringComparison.Ordinal);
            return null;
        }
        var load = new LoadSession(this, path, isTemplate: true);
        entry = new TemplateEntry { Loading = load };
        templates[path] = entry;
        loadingChain.Add(path);
        try
        {
            entry.Root = load.LoadTemplate(text);
            return entry.Root;
        }
        catch (DocumentException e)
        {
            entry.Failure = e;
            session.FirstReportOf(path);
            session.AddErrors(e.Errors, e.Omitted);
            problem = $"the template '{path}' could not be loaded";
            return null;
        }
        finally
        {
            entry.Loading = null;
            loadingChain.RemoveAt(loadingChain.Count - 1);
        }
    }

    private string? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            var text = readText(path);
            if (text == null) problem = $"there is no document '{path}'";
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' could not be read: {e.Message}";
            return null;
        }
    }

    private sealed class TemplateEntry
    {
        public LoadSession? Loading;
        public GameObject? Root;
        public DocumentException? Failure;
    }
}
