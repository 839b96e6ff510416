/*
 * Builds the object tree a document describes and leaves the field values for later. BuildObject
 * makes a plain object, or hands an entry with a "template" key to BuildInstance, which clones the
 * template and changes the clone; both reach nested entries through BuildChildren, which calls
 * BuildObject again. Component entries are checked here and queued in pending as pairs of
 * component and JSON, and SetFields reads the values from there in the second pass, when
 * references can find their targets. Faults go to AddError and the work carries on with the next
 * key or entry, so one load can report several.
 */
using System.Numerics;
using System.Text.Json;

namespace Quarrow.Engine.Documents;

// The first pass: objects, template instances, transforms and components, without any field values.
internal sealed partial class LoadSession
{
    private const string ObjectKeys = "name, tag, layer, active, position, rotation, scale, components, children";
    private const string InstanceKeys = "template, name, tag, layer, active, position, rotation, scale, components, overrides, children";
    private const string OverrideKeys = "name, tag, layer, active, position, rotation, scale, components";

    /// <summary>Makes the object an entry describes, with its children; null when the entry is too broken to make one.</summary>
    private GameObject? BuildObject(JsonElement e, GameObject? parent, int index)
    {
        // TryGetProperty throws on anything but a JSON object, so the kind is tested first.
        if (e.ValueKind != JsonValueKind.Object)
        {
            AddError(PlaceOf(parent, index), "an object is written as {\"name\": ..., ...}");
            return null;
        }
        // The template key is looked at before the name, because an instance may leave its name
        // out and keep the clone's.
        if (e.TryGetProperty("template", out var template)) return BuildInstance(e, template, parent, index);

        string? name = null;
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
        if (string.IsNullOrEmpty(name))
        {
            AddError(PlaceOf(parent, index), "an object needs a \"name\" (a string that is not empty)");
            return null;
        }
        var obj = new GameObject(name);
        // The object has its parent from here on, so the faults below can name it by its path
        // instead of by PlaceOf.
        Place(obj, parent);

        // Both are held back until the loop ends, so the result does not depend on the order of
        // the keys. A default JsonElement has the kind Undefined, which stands for a key that was
        // not written; an empty list is an Array and still goes through its method.
        JsonElement components = default, children = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("name")) continue;
            if (p.NameEquals("components")) components = p.Value;
            else if (p.NameEquals("children")) children = p.Value;
            else if (!ApplyObjectKey(obj, p)) AddError(obj, null, $"unknown key \"{p.Name}\" (an object has {ObjectKeys})");
        }
        if (components.ValueKind != JsonValueKind.Undefined) AddComponents(obj, components);
        if (children.ValueKind != JsonValueKind.Undefined) BuildChildren(obj, children);
        return obj;
    }

    /// <summary>Clones a template for an entry that names one, then applies the entry's overrides to the clone.</summary>
    private GameObject? BuildInstance(JsonElement e, JsonElement template, GameObject? parent, int index)
    {
        if (template.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(template.GetString()))
        {
            AddError(PlaceOf(parent, index), "\"template\" is the content path of a template document, such as \"templates/bullet\"");
            return null;
        }
        var templatePath = template.GetString()!;
        var source = loader.TemplateForInstance(templatePath, this, out var problem);
        if (source == null)
        {
            // A null problem adds no error here, but the entry is dropped all the same.
            if (problem != null) AddError(PlaceOf(parent, index), problem);
            return null;
        }

        var obj = Cloner.Clone(source);
        Place(obj, parent);
        // The name is set before the other keys are read, so their faults give the instance's new
        // name. A bad name is reported and the clone keeps the one it came with.
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(n.GetString())) obj.Name = n.GetString()!;
            else AddError(obj, null, "\"name\" must be a string that is not empty");
        }

        JsonElement components = default, children = default, overrides = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("template") || p.NameEquals("name")) continue;
            if (p.NameEquals("components")) components = p.Value;
            else if (p.NameEquals("children")) children = p.Value;
            else if (p.NameEquals("overrides")) overrides = p.Value;
            else if (!ApplyObjectKey(obj, p)) AddError(obj, null, $"unknown key \"{p.Name}\" (a template instance has {InstanceKeys})");
        }
        // The order matters: override paths are looked up while the clone has only the template's
        // children. If the entry's own children were built first, an override key could hit one of
        // them instead of reporting a missing template child.
        if (overrides.ValueKind != JsonValueKind.Undefined) ApplyOverrides(obj, overrides, templatePath);
        if (components.ValueKind != JsonValueKind.Undefined) OverrideComponents(obj, components, templatePath);
        if (children.ValueKind != JsonValueKind.Undefined) BuildChildren(obj, children);
        return obj;
    }

    /// <summary>Where an entry sits before its object exists: "objects[3]", "Player/children[1]".</summary>
    private string PlaceOf(GameObject? parent, int index)
    {
        if (parent != null) return $"{Where(parent).Path}/children[{index}]";
        // The index of a top-level map entry counts the map's entries and not the "objects" list,
        // so the map's own place text is given instead.
        if (mapEntryPlace != null) return mapEntryPlace;
        return IsTemplate ? "" : $"objects[{index}]";
    }

    /// <summary>
    /// Puts the object under its parent with its local values unchanged, so a child's position is
    /// relative to the parent. In a template document the first object without a parent becomes
    /// Root. Other top-level objects are not recorded here, so the caller has to keep the returned
    /// object, as BuildMap does by adding it to roots.
    /// </summary>
    private void Place(GameObject obj, GameObject? parent)
    {
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        else if (IsTemplate && Root == null) Root = obj;
    }

    /// <summary>
    /// The index counts entries, broken ones included, so "children[2]" in an error is the third
    /// entry as written. The returned objects can be ignored because Place has already attached
    /// them to obj.
    /// </summary>
    private void BuildChildren(GameObject obj, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            AddError(obj, null, "\"children\" must be a list of objects");
            return;
        }
        var i = 0;
        foreach (var child in list.EnumerateArray()) BuildObject(child, obj, i++);
    }

    /// <summary>Changes of the template's descendants, keyed by their path below the instance ("GunHolder/Muzzle").</summary>
    private void ApplyOverrides(GameObject obj, JsonElement overrides, string templatePath)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            AddError(obj, null, "\"overrides\" is an object keyed by child path: {\"GunHolder\": {...}}");
            return;
        }
        // Find every target before changing any, so a renamed child does not hide the paths below it.
        var targets = new List<(GameObject Target, JsonElement Block)>();
        foreach (var p in overrides.EnumerateObject())
        {
            // An empty key gets the "no child" error without a search: overrides are for
            // descendants, and changes of the instance itself are written directly in its entry.
            var t = p.Name.Length == 0 ? null : obj.Transform.Find(p.Name);
            if (t == null) AddError(obj, null, $"the template '{templatePath}' has no child '{p.Name}' to override");
            else if (p.Value.ValueKind != JsonValueKind.Object) AddError(t.GameObject, null, "an override is an object of changes {\"active\": false, ...}");
            else targets.Add((t.GameObject, p.Value));
        }
        // With {"Gun": {"name": "Rifle"}, "Gun/Muzzle": {"active": false}} both targets are
        // already held here, so renaming the first does not lose the second. Within a block the
        // keys are applied in the order written.
        foreach (var (target, block) in targets)
        {
            foreach (var p in block.EnumerateObject())
            {
                if (p.NameEquals("name"))
                {
                    if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(p.Value.GetString())) target.Name = p.Value.GetString()!;
                    else AddError(target, null, "\"name\" must be a string that is not empty");
                }
                else if (p.NameEquals("components"))
                {
                    OverrideComponents(target, p.Value, templatePath);
                }
                else if (!ApplyObjectKey(target, p))
                {
                    AddError(target, null, $"unknown key \"{p.Name}\" (an override has {OverrideKeys})");
                }
            }
        }
    }

    /// <summary>
    /// Makes new components for a plain object; an instance goes through OverrideComponents, which
    /// only changes existing ones. A broken entry is skipped and the rest of the list is still
    /// made.
    /// </summary>
    private void AddComponents(GameObject obj, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            AddError(obj, null, "\"components\" must be a list of {\"type\": ..., fields...}");
            return;
        }
        foreach (var entry in list.EnumerateArray())
        {
            var type = ComponentType(obj, entry);
            if (type == null) continue;
            // A misplaced "index" is reported but does not stop the entry: the component is still
            // made, so its fields get checked in the second pass, where SetFields passes over the
            // key.
            if (entry.TryGetProperty("index", out _))
            {
                AddError(obj, type.Name, "\"index\" only picks which of a template's components to override");
            }
            Component component;
            try
            {
                // CreateInstance wraps an exception from the constructor in a
                // TargetInvocationException, so the useful message is in InnerException.
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                AddError(obj, type.Name, $"the component could not be made: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }
            obj.AddComponent(component);
            // The component is attached before SetFields runs, which takes component.GameObject as
            // the current object. The queued entry still points into its JSON document, so that
            // document must not be disposed before the second pass is over.
            pending.Add(new PendingComponent(component, entry));
        }
    }

    /// <summary>Field changes of components the template already has; "index" picks among several of one type.</summary>
    private void OverrideComponents(GameObject target, JsonElement list, string templatePath)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            AddError(target, null, "\"components\" must be a list of {\"type\": ..., fields...}");
            return;
        }
        foreach (var entry in list.EnumerateArray())
        {
            var type = ComponentType(target, entry);
            if (type == null) continue;
            var index = 0;
            // TryGetInt32 throws on a value that is not a number, so the kind is tested before it;
            // for a fraction or a number beyond int it returns false. Without an "index" key index
            // stays 0, which picks the first match.
            if (entry.TryGetProperty("index", out var ix) && (ix.ValueKind != JsonValueKind.Number || !ix.TryGetInt32(out index) || index < 0))
            {
                AddError(target, type.Name, "\"index\" must be a whole number from 0");
                continue;
            }
            var found = FindComponent(target, type, index, out var count);
            if (found == null)
            {
                AddError(target, type.Name, count == 0
                    ? $"the template '{templatePath}' gives '{target.Path}' no {type.Name} to override (an instance cannot add components)"
                    : $"the template '{templatePath}' gives '{target.Path}' only {count} {type.Name} component(s); index {index} does not exist");
                continue;
            }
            // The clone already owns the component, so only its field changes are queued. Two
            // entries may pick the same component; both are then applied in list order.
            pending.Add(new PendingComponent(found, entry));
        }
    }

    /// <summary>
    /// Turns an entry's "type" into a class through loader.Types. Null means the fault has been
    /// recorded, so callers just skip the entry.
    /// </summary>
    private Type? ComponentType(GameObject obj, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            AddError(obj, null, "a component is written as {\"type\": \"Name\", fields...}");
            return null;
        }
        if (!entry.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
        {
            AddError(obj, null, "a component needs a \"type\" (its class name)");
            return null;
        }
        var name = t.GetString()!;
        var type = loader.Types.Find(name, out var problem);
        if (type == null) AddError(obj, name, problem!);
        return type;
    }

    /// <summary>The <paramref name="index"/>-th component of <paramref name="type"/> (or a subclass) on the object.</summary>
    private static Component? FindComponent(GameObject obj, Type type, int index, out int count)
    {
        // The loop goes on after a hit so that count ends as the full number of matches, which the
        // callers' messages need. With two matches, index 1 gives the second, while index 2 gives
        // null and a count of 2. Subclasses count too, in the order of obj.Components.
        count = 0;
        Component? found = null;
        foreach (var c in obj.Components)
        {
            if (!type.IsInstanceOfType(c)) continue;
            if (count == index) found = c;
            count++;
        }
        return found;
    }

    /// <summary>Applies a key every object entry may have; false when the key is not one of them.</summary>
    private bool ApplyObjectKey(GameObject obj, JsonProperty p)
    {
        // A known key returns true even when its value was refused, because its fault is already
        // recorded and false would make the caller add an "unknown key" error on top.
        var v = p.Value;
        switch (p.Name)
        {
            case "tag":
                if (v.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(v.GetString())) obj.Tag = v.GetString()!;
                else AddError(obj, null, "\"tag\" must be a string that is not empty");
                return true;
            case "layer":
                ApplyLayer(obj, v);
                return true;
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSilently(v.GetBoolean());
                else AddError(obj, null, "\"active\" must be true or false");
                return true;
            case "position":
                // Two numbers set z to 0, also on an instance whose template has another z.
                if (TryVector(v, 2, 3, 0f, out var pos)) obj.Transform.LocalPosition = pos;
                else AddError(obj, null, $"\"position\" must be [x, y] or [x, y, z], not {Show(v)}");
                return true;
            case "rotation":
                // A number too large for a float can be read as infinity, so the result is tested
                // as well as the parse.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var rot) && float.IsFinite(rot)) obj.Transform.LocalRotation = rot;
                else AddError(obj, null, $"\"rotation\" must be a number of degrees, not {Show(v)}");
                return true;
            case "scale":
                // A single number scales all three axes, so 2 gives (2, 2, 2). A list of two
                // leaves z at 1, so [2, 3] gives (2, 3, 1) and does not flatten the object to a z
                // of 0.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && float.IsFinite(s)) obj.Transform.LocalScale = new Vector3(s);
                else if (TryVector(v, 2, 3, 1f, out var scale)) obj.Transform.LocalScale = scale;
                else AddError(obj, null, $"\"scale\" must be a number, [x, y] or [x, y, z], not {Show(v)}");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes a number from 0 to Layers.Count - 1 or a name, where a negative result of NameToLayer
    /// means unknown. After a fault the object keeps the layer it had, which on an instance is the
    /// clone's.
    /// </summary>
    private void ApplyLayer(GameObject obj, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var n) && n >= 0 && n < Layers.Count) obj.Layer = n;
            else AddError(obj, null, $"\"layer\" {Show(v)} is not a layer number (0 to {Layers.Count - 1})");
        }
        else if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            var n = Layers.NameToLayer(name);
            if (n >= 0) obj.Layer = n;
            else AddError(obj, null, $"there is no layer named '{name}'");
        }
        else
        {
            AddError(obj, null, "\"layer\" must be a layer number or a layer name");
        }
    }

    /// <summary>Reads [x, y] or [x, y, z]; a missing z takes <paramref name="z"/>.</summary>
    private static bool TryVector(JsonElement v, int min, int max, float z, out Vector3 result)
    {
        // Returns false without recording an error, so that the caller can word it for its own
        // key; result is then still the zero vector.
        result = default;
        if (v.ValueKind != JsonValueKind.Array) return false;
        var n = v.GetArrayLength();
        if (n < min || n > max) return false;
        Span<float> c = stackalloc float[3];
        // The third slot is preset and only overwritten by a third item: [4, 5] with z 1 gives (4,
        // 5, 1). The buffer has three slots, so max must not be more than 3.
        c[2] = z;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            c[i++] = f;
        }
        result = new Vector3(c[0], c[1], c[2]);
        return true;
    }
}
