/*
 * Makes one scene-document entry out of each usable object of a map. The parameterless Build
 * counts the names over all object layers, then hands the objects in map order to the Build for
 * one object, which loads the template and passes each property to Override. Override works out
 * which child, component and field the property's name points at, has Value convert the value, and
 * stores it in a Changes collector that is written into the entry at the end. Problems go into the
 * error list the caller passed in: an unusable object is left out, while a bad property costs only
 * itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarrow.Engine;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Maps;
using Quarrow.Engine.Physics;

namespace Quarrow.Game.Maps;

/// <summary>
/// Turns the objects of a map's object layers into object entries of the scene document format: a copy of the
/// template the object's type names, at the object's place, with its properties as field overrides. A property is
/// <c>field</c> (the one component of the template's root that has it), <c>Component.field</c>, or
/// <c>Child/Path:Component.field</c>; an object property refers to another object of the map by its id.
/// </summary>
internal sealed class MapObjectEntries
{
    public const string TemplateFolder = "templates/";

    private readonly TiledMap map;
    private readonly DocumentLoader loader;
    private readonly List<DocumentError> errors;
    /// <summary>
    /// How many objects bear each non-empty name, over all object layers. Reference needs a count
    /// of exactly 1, because an entry refers to its target by name and not by id.
    /// </summary>
    private readonly Dictionary<string, int> nameCounts = new(StringComparer.Ordinal);

    public MapObjectEntries(TiledMap map, DocumentLoader loader, List<DocumentError> errors)
    {
        this.map = map;
        this.loader = loader;
        this.errors = errors;
    }

    /// <summary>One map object's entry and what the plan keeps of it.</summary>
    public sealed record Entry(TiledObject Object, string Template, JsonElement Json, Vector2 Position, Vector2 Size);

    /// <summary>
    /// Run it once per instance: the counts are added to and not cleared, so a second run would
    /// count each name twice and Reference would refuse every named target.
    /// </summary>
    public List<Entry> Build()
    {
        // The names get a pass of their own before any entry is built, because a property may
        // refer to an object that comes later in the map.
        foreach (var layer in map.ObjectLayers)
        {
            foreach (var o in layer.Objects)
            {
                if (o.Name.Length > 0) nameCounts[o.Name] = nameCounts.GetValueOrDefault(o.Name) + 1;
            }
        }
        var result = new List<Entry>();
        foreach (var layer in map.ObjectLayers)
        {
            foreach (var o in layer.Objects)
            {
                var e = Build(o);
                if (e != null) result.Add(e);
            }
        }
        return result;
    }

    /// <summary>
    /// Returns null, with the reason already in the error list, for an unsupported shape or a
    /// template that is missing or fails to load. Errors in single properties do not stop the
    /// entry.
    /// </summary>
    private Entry? Build(TiledObject o)
    {
        if (o.Shape is TiledShape.Polygon or TiledShape.Polyline or TiledShape.Text)
        {
            Error(o, $"a {o.Shape.ToString().ToLowerInvariant()} object has no place in the game: use a point, a rectangle or a tile object");
            return null;
        }
        var (ax, ay) = o.Anchor;
        var at = map.ToWorld(ax, ay);
        // Pixels become world units by dividing by the tile size: 64 pixels wide on 32-pixel tiles
        // gives 2. Other shapes keep a zero size, which also keeps them from resizing a trigger
        // below.
        var size = o.Shape is TiledShape.Rectangle or TiledShape.Ellipse
            ? new Vector2((float)(o.Width / map.TileWidth), (float)(o.Height / map.TileHeight))
            : Vector2.Zero;
        var entry = new JsonObject();
        if (o.Type.Length == 0)
        {
            // A plain marker: a named place, as a level start or a way point is.
            entry["name"] = o.Name.Length > 0 ? o.Name : $"Object{o.Id}";
            entry["position"] = new JsonArray(at.X, at.Y);
            // The editor turns clockwise and the world, whose y points up, the other way, so 30 in
            // the map becomes -30 here.
            if (o.Rotation != 0) entry["rotation"] = -o.Rotation;
            foreach (var p in o.Properties) Error(o, $"the property '{p.Name}' has nothing to set: the object has no type naming its template");
            return new Entry(o, "", JsonSerializer.SerializeToElement(entry), at, size);
        }

        var template = Template(o);
        if (template == null) return null;
        entry["template"] = TemplateFolder + o.Type;
        if (o.Name.Length > 0) entry["name"] = o.Name;
        // The template's depth stays: enemies and way points live at their own z.
        entry["position"] = new JsonArray(at.X, at.Y, template.Transform.LocalPosition.Z);
        // The map's turn is added to the template's own, with its sign reversed: a template at 90
        // and an object at 30 give 60. For an unturned object nothing is written.
        if (o.Rotation != 0) entry["rotation"] = template.Transform.LocalRotation - (float)o.Rotation;

        var changes = new Changes();
        // A rectangle sizes the template's trigger zone (a level end, a story zone).
        var boxes = template.GetComponents<BoxCollider>().ToList();
        // The position among the template's box colliders, not among all its components. With a
        // solid box first and the trigger second this is 1, and the entry must carry that index or
        // the size would land on the solid box. It is -1 when there is no trigger.
        var trigger = boxes.FindIndex(b => b.IsTrigger);
        if (size != Vector2.Zero && trigger >= 0)
        {
            changes.For("", nameof(BoxCollider), trigger)[nameof(BoxCollider.Size)] = new JsonArray(size.X, size.Y);
        }
        // The properties come after the trigger's size, so one that sets Size on the same first
        // box replaces the value taken from the rectangle.
        foreach (var p in o.Properties) Override(o, template, p, changes);
        changes.WriteInto(entry);
        return new Entry(o, o.Type, JsonSerializer.SerializeToElement(entry), at, size);
    }

    private GameObject? Template(TiledObject o)
    {
        var path = TemplateFolder + o.Type;
        // The name is checked first, so the loader is asked only about types that pass as scene
        // names.
        if (!DocumentLoader.IsSceneName(o.Type) || !loader.HasDocument(path))
        {
            Error(o, $"there is no template '{o.Type}' (the type names a file under content/templates, without .json)");
            return null;
        }
        try
        {
            return loader.Template(path);
        }
        catch (DocumentException e)
        {
            // This error ties the failure to the map object; the loader's own errors follow it and
            // tell what is wrong inside the template.
            Error(o, $"the template '{o.Type}' could not be loaded");
            errors.AddRange(e.Errors);
            return null;
        }
    }

    private void Override(TiledObject o, GameObject template, TiledProperty p, Changes changes)
    {
        // Child/Path:Component.field, Component.field or field.
        var name = p.Name;
        var childPath = "";
        // The colon is split off before the dot, so a dot inside the child path stays part of the
        // path. "Arm/Hand:Gun.ammo" gives the child "Arm/Hand", the component "Gun" and the field
        // "ammo"; a bare "ammo" leaves the child path empty and the component null.
        var colon = name.IndexOf(':');
        if (colon >= 0)
        {
            childPath = name[..colon];
            name = name[(colon + 1)..];
        }
        string? componentName = null;
        var dot = name.IndexOf('.');
        if (dot >= 0)
        {
            componentName = name[..dot];
            name = name[(dot + 1)..];
        }
        var target = template;
        if (childPath.Length > 0)
        {
            target = template.Transform.Find(childPath)?.GameObject!;
            if (target == null)
            {
                Error(o, $"the property '{p.Name}': the template '{o.Type}' has no child '{childPath}'");
                return;
            }
        }
        var where = childPath.Length > 0 ? $"'{childPath}' of the template '{o.Type}'" : $"the template '{o.Type}'";
        Component? component = null;
        if (componentName != null)
        {
            // With several components of the same type the first is taken, which fits the default
            // index 0 used when the change is stored.
            component = target.Components.FirstOrDefault(c => c.GetType().Name == componentName);
            if (component == null)
            {
                Error(o, $"unknown property '{p.Name}': {where} has no {componentName}");
                return;
            }
            if (DataMembers.Find(component.GetType(), name) == null)
            {
                Error(o, $"unknown property '{p.Name}': {componentName} has no field '{name}'");
                return;
            }
        }
        else
        {
            // Types are counted, not components: two components of one type make a single
            // candidate, and the first of them gets the value. Two different types with the field
            // are ambiguous and need the longer form.
            var having = target.Components.Where(c => DataMembers.Find(c.GetType(), name) != null).Select(c => c.GetType()).Distinct().ToList();
            if (having.Count != 1)
            {
                Error(o, having.Count == 0
                    ? $"unknown property '{p.Name}': no component of {where} has a field '{name}'"
                    : $"the property '{p.Name}' could be {string.Join(" or ", having.Select(t => t.Name + "." + name))}: write it so");
                return;
            }
            component = target.Components.First(c => c.GetType() == having[0]);
        }
        var value = Value(o, p);
        // Value has already reported why it failed, so the property is just dropped. A null node
        // with Ok true is a real value and goes on.
        if (!value.Ok) return;
        // A text naming a template, for a field that holds an object or a component, refers to that template (a
        // locker's drop, a spawner's enemy); any other text there is a path of names, as in a scene document.
        var memberType = DataMembers.Find(component.GetType(), name)!.Type;
        if (value.Node is JsonValue v && v.TryGetValue<string>(out var text) && text.StartsWith(TemplateFolder, StringComparison.Ordinal) && IsReference(memberType))
        {
            value.Node = new JsonObject { ["template"] = text };
        }
        // A field set twice on the same component keeps the later value.
        changes.For(childPath, component.GetType().Name)[name] = value.Node;
    }

    private static bool IsReference(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Converts by the property's declared type. The casts unbox, so they need the exact runtime
    /// type: a long for Int, an int for an object id. Ok false means an error was added.
    /// </summary>
    private (bool Ok, JsonNode? Node) Value(TiledObject o, TiledProperty p)
    {
        switch (p.Type)
        {
            case TiledPropertyType.Int:
                return (true, JsonValue.Create((long)p.Value));
            case TiledPropertyType.Float:
                return (true, JsonValue.Create((double)p.Value));
            case TiledPropertyType.Bool:
                return (true, JsonValue.Create((bool)p.Value));
            case TiledPropertyType.String:
                return (true, JsonValue.Create((string)p.Value));
            case TiledPropertyType.Color:
                if (Colour((string)p.Value) is { } hex) return (true, JsonValue.Create(hex));
                Error(o, $"the property '{p.Name}' is not a colour the editor writes (#AARRGGBB)");
                return (false, null);
            case TiledPropertyType.File:
                var path = TiledMapReader.Relative(map.File, (string)p.Value);
                if (path == null)
                {
                    Error(o, $"the file property '{p.Name}' leaves the content folder");
                    return (false, null);
                }
                var dot = path.LastIndexOf('.');
                // Drops the extension, but only when the last dot lies after the last slash:
                // "art/door.png" becomes "art/door", while "art.v/door" stays whole.
                return (true, JsonValue.Create(dot > path.LastIndexOf('/') ? path[..dot] : path));
            case TiledPropertyType.Object:
                return Reference(o, p, (int)p.Value);
            default:
                Error(o, $"the property '{p.Name}' cannot be read");
                return (false, null);
        }
    }

    private (bool Ok, JsonNode? Node) Reference(TiledObject o, TiledProperty p, int id)
    {
        // Id 0 is the editor's "no object"; it is written as an explicit null and so clears the
        // field.
        if (id == 0) return (true, null);
        var target = map.FindObject(id);
        if (target == null)
        {
            Error(o, $"the property '{p.Name}' refers to object {id}, which is not in the map");
            return (false, null);
        }
        if (target.Name.Length == 0 || nameCounts.GetValueOrDefault(target.Name) != 1)
        {
            Error(o, $"the property '{p.Name}' refers to {target.Place}, which needs a name no other object of the map has");
            return (false, null);
        }
        return (true, JsonValue.Create(target.Name));
    }

    /// <summary>The editor's "#AARRGGBB" (or "#RRGGBB") as the documents' "#RRGGBBAA".</summary>
    private static string? Colour(string text)
    {
        if (text.Length == 7 && text[0] == '#' && IsHex(text.AsSpan(1))) return text;
        // Moves the alpha from the front to the back: "#80FF0000" becomes "#FF000080".
        if (text.Length == 9 && text[0] == '#' && IsHex(text.AsSpan(1))) return "#" + text[3..] + text[1..3];
        return null;
    }

    private static bool IsHex(ReadOnlySpan<char> s) => uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    private void Error(TiledObject o, string message) => errors.Add(new DocumentError(map.File, o.Place, null, null, message));

    /// <summary>Field changes by child path and component, written as the document's "components" and "overrides".</summary>
    private sealed class Changes
    {
        /// <summary>
        /// The outer key is the child path, with "" for the template's root; the inner key is type
        /// and index, such as "BoxCollider#1".
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, JsonObject>> byChild = new(StringComparer.Ordinal);

        /// <summary>The fields written for the <paramref name="index"/>-th component of its type on the child.</summary>
        public JsonObject For(string childPath, string component, int index = 0)
        {
            if (!byChild.TryGetValue(childPath, out var components)) byChild[childPath] = components = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
            var key = $"{component}#{index}";
            if (!components.TryGetValue(key, out var fields))
            {
                components[key] = fields = new JsonObject { ["type"] = component };
                // The index is written only above 0, so an entry without one means the first
                // component of its type.
                if (index > 0) fields["index"] = index;
            }
            // This is the stored object itself, so what the caller sets on it ends up in the
            // entry.
            return fields;
        }

        /// <summary>
        /// Call it once, after the last change: a JSON node can have only one parent, so putting
        /// the same nodes into a second array would throw.
        /// </summary>
        public void WriteInto(JsonObject entry)
        {
            JsonObject? overrides = null;
            foreach (var (child, components) in byChild)
            {
                var list = new JsonArray(components.Values.Select(c => (JsonNode)c).ToArray());
                if (child.Length == 0)
                {
                    entry["components"] = list;
                }
                else
                {
                    overrides ??= new JsonObject();
                    overrides[child] = new JsonObject { ["components"] = list };
                }
            }
            if (overrides != null) entry["overrides"] = overrides;
        }
    }
}
