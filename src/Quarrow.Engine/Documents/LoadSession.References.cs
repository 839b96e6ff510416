/*
 * Resolves the references that fields hold to objects, transforms and components. TryRead calls
 * TryReference, which parses the JSON form, gets the target object from this document through
 * FindByPath or from a template through the loader, and takes from it what the field's kind asks
 * for. FindByPath works on an index that is built from roots at the first lookup and then kept, so
 * the objects must be complete, in roots and finally named before the first reference is read.
 */
using System.Text.Json;

namespace Quarrow.Engine.Documents;

// References to objects and components of the same document and to templates.
internal sealed partial class LoadSession
{
    /// <summary>
    /// Both are null until the first lookup and are then filled together by IndexPaths. byPath
    /// keeps the first object met at a path, and ambiguousPaths marks the paths met more than once.
    /// </summary>
    private Dictionary<string, GameObject>? byPath;
    private HashSet<string>? ambiguousPaths;

    /// <summary>
    /// Reads "Path/To/Object", {"object": path, "component": type, "index": n} or {"template": path, "component": type}
    /// into a GameObject, Transform or component field.
    /// </summary>
    private bool TryReference(JsonElement e, TypeShape shape, out object? value)
    {
        value = null;
        string? objectPath = null, templatePath = null, componentName = null;
        var index = 0;
        switch (e.ValueKind)
        {
            // A null is a valid reference to nothing: the call succeeds and the field is set to
            // null.
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
                objectPath = e.GetString();
                break;
            case JsonValueKind.Object:
                // Key and value kind are tested together, so a known key with a wrong value gets
                // the same error as an unknown key. The "index" branch is empty because
                // TryGetInt32 has already stored the number in index.
                foreach (var p in e.EnumerateObject())
                {
                    var v = p.Value;
                    if (p.NameEquals("object") && v.ValueKind == JsonValueKind.String) objectPath = v.GetString();
                    else if (p.NameEquals("template") && v.ValueKind == JsonValueKind.String) templatePath = v.GetString();
                    else if (p.NameEquals("component") && v.ValueKind == JsonValueKind.String) componentName = v.GetString();
                    else if (p.NameEquals("index") && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out index) && index >= 0) { }
                    else
                    {
                        ValueError($"a reference has \"object\" or \"template\" (strings), \"component\" (a type name) and \"index\" (a whole number from 0), not \"{p.Name}\": {Show(v)}");
                        return false;
                    }
                }
                break;
            default:
                ValueError($"expected {shape.Describe()}, found {Show(e)}");
                return false;
        }
        // The two tests are equal when both paths are missing or both are given, so exactly one
        // gets through.
        if ((objectPath == null) == (templatePath == null))
        {
            ValueError("a reference names either an \"object\" of this document or a \"template\", not both or neither");
            return false;
        }
        // A written index of 0 cannot be told from none and passes here.
        if (shape.Kind != ValueKind.Component && (componentName != null || index != 0))
        {
            ValueError($"a {shape.Type.Name} reference takes no \"component\" or \"index\"");
            return false;
        }

        GameObject? target;
        if (templatePath != null)
        {
            target = loader.TemplateForReference(templatePath, this, out var problem);
            if (target == null)
            {
                if (problem != null) ValueError(problem);
                return false;
            }
        }
        else
        {
            target = FindByPath(objectPath!);
            if (target == null) return false;
        }

        switch (shape.Kind)
        {
            case ValueKind.GameObject:
                value = target;
                return true;
            case ValueKind.Transform:
                value = target.Transform;
                return true;
        }
        // Only component fields get this far. Without a "component" name the field's own type is
        // searched for, so a field of a base class takes the first component derived from it.
        var type = shape.Type;
        if (componentName == null && type == typeof(Component))
        {
            // Any component would do, so the first one is a guess: the document must say which.
            ValueError("the field holds any kind of component; name it: {\"object\": ..., \"component\": \"TypeName\"}");
            return false;
        }
        if (componentName != null)
        {
            var named = loader.Types.Find(componentName, out var problem);
            if (named == null)
            {
                ValueError(problem!);
                return false;
            }
            // The named class must fit the field, or the found component could not be assigned.
            // The search then uses the narrower class, and index counts only its matches.
            if (!type.IsAssignableFrom(named))
            {
                ValueError($"the field holds a {type.Name}, and a {named.Name} is not one");
                return false;
            }
            type = named;
        }
        var found = FindComponent(target, type, index, out var count);
        if (found == null)
        {
            var where = templatePath != null ? $"the template '{templatePath}'" : $"'{target.Path}'";
            ValueError(count == 0 ? $"{where} has no {type.Name}" : $"{where} has only {count} {type.Name} component(s); index {index} does not exist");
            return false;
        }
        value = found;
        return true;
    }

    /// <summary>
    /// Null means the fault has been recorded. A path shared by several objects is refused, since
    /// otherwise their order in the document would decide which one is meant. Paths are compared
    /// ordinally, so case matters.
    /// </summary>
    private GameObject? FindByPath(string path)
    {
        if (byPath == null) IndexPaths();
        if (byPath!.TryGetValue(path, out var obj))
        {
            if (!ambiguousPaths!.Contains(path)) return obj;
            ValueError($"several objects have the path '{path}'; give them different names to refer to one");
            return null;
        }
        ValueError($"there is no object '{path}' in this document (paths start at a top-level object: \"Player/GunHolder\")");
        return null;
    }

    private void IndexPaths()
    {
        byPath = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        ambiguousPaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in roots) IndexPaths(r, r.Name);
    }

    private void IndexPaths(GameObject obj, string path)
    {
        // The walk goes on below a repeated path. With two top-level objects A that both have a
        // child B, "A" and "A/B" are ambiguous, but a child C that only one of them has can still
        // be reached as "A/C".
        if (!byPath!.TryAdd(path, obj)) ambiguousPaths!.Add(path);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            IndexPaths(child, path + "/" + child.Name);
        }
    }
}
