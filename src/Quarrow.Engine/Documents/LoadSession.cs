using System.Text;
using System.Text.Json;

namespace Quarrow.Engine.Documents;

/// <summary>
/// The load of one document. It runs in two passes: the first makes every object, clones every template instance and
/// attaches every component; the second sets the fields, so a reference may name any object of the document, earlier
/// or later. Faults are collected with their place and thrown together at the end.
/// </summary>
internal sealed partial class LoadSession
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly DocumentLoader loader;
    private readonly ErrorList errors = new();
    private readonly List<PendingComponent> pending = new();
    private readonly List<GameObject> roots = new();
    private readonly HashSet<string> reportedTemplates = new(StringComparer.Ordinal);
    private readonly List<FieldSegment> fieldPath = new();

    // Where the value being read sits, for messages.
    private GameObject? currentObject;
    private string? currentComponent;

    public LoadSession(DocumentLoader loader, string file, bool isTemplate)
    {
        this.loader = loader;
        File = file;
        IsTemplate = isTemplate;
    }

    public string File { get; }
    public bool IsTemplate { get; }

    /// <summary>Told of each top-level object, the map and the fields as a scene document is built.</summary>
    public LoadProgress? Progress { get; init; }

    /// <summary>The root of a template document, known as soon as it is made (a reference into a template being loaded may need it).</summary>
    public GameObject? Root { get; private set; }

    public IReadOnlyList<DocumentError> Errors => errors.Kept;

    /// <summary>Errors found beyond those kept.</summary>
    public int Omitted => errors.Omitted;

    /// <summary>Loads a scene document: its top-level objects in document order, detached and complete.</summary>
    public List<GameObject> LoadObjects(string text)
    {
        using var doc = Parse(text);
        if (doc != null)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                AddError("", "a scene document is an object with an \"objects\" list");
            }
            else
            {
                JsonElement map = default;
                if (Progress != null) Progress.Expect(Pieces(root));
                foreach (var p in root.EnumerateObject())
                {
                    if (p.NameEquals("objects")) BuildTopLevel(p.Value);
                    else if (p.NameEquals("map")) map = p.Value;
                    else AddError("", $"unknown key \"{p.Name}\" (a scene document has \"objects\" and \"map\")");
                }
                if (map.ValueKind != JsonValueKind.Undefined)
                {
                    BuildMap(map);
                    Progress?.Advance();
                }
            }
            SetFields();
            if (errors.Count == 0) FinishMap();
            Progress?.Advance();
        }
        ThrowIfFailed();
        return roots;
    }

    // Each top-level object, the map and the fields at the end.
    private static int Pieces(JsonElement root)
    {
        var pieces = 1;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals("objects") && p.Value.ValueKind == JsonValueKind.Array) pieces += p.Value.GetArrayLength();
            else if (p.NameEquals("map")) pieces++;
        }
        return pieces;
    }

    /// <summary>Loads a template document: one object with its children.</summary>
    public GameObject LoadTemplate(string text)
    {
        using var doc = Parse(text);
        if (doc != null)
        {
            var obj = BuildObject(doc.RootElement, null, 0);
            if (obj != null) roots.Add(obj);
            SetFields();
        }
        ThrowIfFailed();
        return roots[0];
    }

    private JsonDocument? Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            AddError("", $"is not valid JSON: {e.Message}");
            return null;
        }
        if (DocumentStrings.FindUnreadable(doc.RootElement) is { } place)
        {
            doc.Dispose();
            AddError("", DocumentStrings.Problem(place));
            return null;
        }
        return doc;
    }

    private void BuildTopLevel(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            AddError("", "\"objects\" must be a list of objects");
            return;
        }
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var obj = BuildObject(entry, null, i++);
            if (obj != null) roots.Add(obj);
            Progress?.Advance();
        }
    }

    private void ThrowIfFailed()
    {
        if (errors.Count > 0) throw new DocumentException(File, errors.Kept.ToArray(), errors.Omitted);
    }

    // Faults and their place.

    /// <summary>A fault at an object (or, before it exists, at a place such as "Player/children[2]").</summary>
    private void AddError(string objectPath, string message) => errors.Add(new DocumentError(mapEntryPlace != null ? map!.File : File, objectPath, null, null, message));

    private void AddError(GameObject obj, string? component, string message)
    {
        var (file, path) = Where(obj);
        errors.Add(new DocumentError(file, path, component, null, message));
    }

    /// <summary>A fault in the value being read, placed at the current object, component and field.</summary>
    private void ValueError(string message)
    {
        var (file, path) = currentObject != null ? Where(currentObject) : (File, "");
        errors.Add(new DocumentError(file, path, currentComponent, FieldPathText(), message));
    }

    internal void AddErrors(IEnumerable<DocumentError> more, int omitted = 0)
    {
        foreach (var e in more) errors.Add(e);
        errors.Skip(omitted);
    }

    /// <summary>Reports a failed template's own errors once per document, however many objects instance it.</summary>
    internal bool FirstReportOf(string templatePath) => reportedTemplates.Add(templatePath);

    private string? FieldPathText()
    {
        if (fieldPath.Count == 0) return null;
        var sb = new StringBuilder();
        foreach (var s in fieldPath)
        {
            if (s.Name == null) sb.Append('[').Append(s.Index).Append(']');
            else
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(s.Name);
            }
        }
        return sb.ToString();
    }

    private static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private readonly record struct FieldSegment(string? Name, int Index);

    /// <summary>A component whose fields the second pass sets from its document entry.</summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Entry);
}
