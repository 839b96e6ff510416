/*
 * Reads the JSON of the queued components into their members. SetFields walks pending, SetMember
 * finds the member and its TypeShape, and TryRead picks a reader by the shape's kind; lists and
 * data objects call back into TryRead and SetMember for their parts. currentObject,
 * currentComponent and the fieldPath stack follow the place being read, so each segment pushed
 * must be popped again. A reader that returns false keeps the member it was reading for from being
 * assigned, while the other members are still read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Quarrow.Engine.Documents;

// The second pass: field values, read by the declared type of each field.
internal sealed partial class LoadSession
{
    /// <summary>
    /// Entries are applied in the order they were queued, so when two of them set the same number
    /// or text on one component, the later one stays.
    /// </summary>
    private void SetFields()
    {
        foreach (var (component, entry) in pending)
        {
            var shape = loader.Shapes.Get(component.GetType());
            currentObject = component.GameObject;
            currentComponent = shape.Type.Name;
            foreach (var p in entry.EnumerateObject())
            {
                // These two keys served to make or pick the component and are not fields. The skip
                // is only at this level: inside a data object they are looked up as members like
                // other keys.
                if (p.NameEquals("type") || p.NameEquals("index")) continue;
                SetMember(component, shape, p);
            }
        }
        // Without this the last component would still count as the current one after the pass.
        currentObject = null;
        currentComponent = null;
    }

    /// <summary>Sets one data member of a component or a data object; false (with the fault recorded) when it could not.</summary>
    private bool SetMember(object target, TypeShape owner, JsonProperty p)
    {
        // The name is pushed before it is looked up, so an unknown field is part of the path too.
        // The finally block pops it on every way out, or the next member would appear to be nested
        // in this one.
        fieldPath.Add(new FieldSegment(p.Name, 0));
        try
        {
            if (!owner.Members.TryGetValue(p.Name, out var member))
            {
                ValueError($"{owner.Type.Name} has no field '{p.Name}'");
                return false;
            }
            var shape = loader.Shapes.Get(member.Type);
            // Only a data object needs its present value, because TryData fills it in and keeps
            // what is not written. Values of other kinds are replaced whole.
            var existing = shape.Kind == ValueKind.Data ? member.Get(target) : null;
            if (!TryRead(p.Value, shape, existing, out var value)) return false;
            // An exception thrown by the member's setter arrives wrapped by reflection; its inner
            // message is reported and the next member is tried.
            try
            {
                member.Set(target, value);
                return true;
            }
            catch (TargetInvocationException e)
            {
                ValueError($"the value was refused: {e.InnerException?.Message ?? e.Message}");
                return false;
            }
        }
        finally
        {
            fieldPath.RemoveAt(fieldPath.Count - 1);
        }
    }

    /// <summary>
    /// A case that breaks out of the switch ends in the shared "expected ..., found ..." error.
    /// Cases that hand over to another reader return its result directly, so that its own error is
    /// not followed by a second one.
    /// </summary>
    private bool TryRead(JsonElement e, TypeShape shape, object? existing, out object? value)
    {
        value = null;
        var k = e.ValueKind;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (k is JsonValueKind.True or JsonValueKind.False)
                {
                    value = k == JsonValueKind.True;
                    return true;
                }
                break;
            case ValueKind.Int32:
                if (k == JsonValueKind.Number && e.TryGetInt32(out var i32)) { value = i32; return true; }
                break;
            case ValueKind.Int64:
                if (k == JsonValueKind.Number && e.TryGetInt64(out var i64)) { value = i64; return true; }
                break;
            case ValueKind.Int16:
                if (k == JsonValueKind.Number && e.TryGetInt16(out var i16)) { value = i16; return true; }
                break;
            case ValueKind.Byte:
                // The TryGet methods return false for a fraction or a number out of range, so 300
                // for a byte is refused and not cut down to 44.
                if (k == JsonValueKind.Number && e.TryGetByte(out var u8)) { value = u8; return true; }
                break;
            case ValueKind.UInt32:
                if (k == JsonValueKind.Number && e.TryGetUInt32(out var u32)) { value = u32; return true; }
                break;
            case ValueKind.Single:
                if (k == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) { value = f; return true; }
                break;
            case ValueKind.Double:
                if (k == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)) { value = d; return true; }
                break;
            case ValueKind.String:
                if (k == JsonValueKind.String) { value = e.GetString(); return true; }
                if (k == JsonValueKind.Null) return true;
                break;
            case ValueKind.Enum:
                return TryEnum(e, shape, out value);
            case ValueKind.Vector2:
                // Exactly two numbers are taken here, while a Vector3 field takes two or three and
                // sets a missing z to 0.
                if (TryVector(e, 2, 2, 0f, out var v2)) { value = new Vector2(v2.X, v2.Y); return true; }
                break;
            case ValueKind.Vector3:
                if (TryVector(e, 2, 3, 0f, out var v3)) { value = v3; return true; }
                break;
            case ValueKind.Color:
                if (k == JsonValueKind.String)
                {
                    var text = e.GetString()!;
                    if (text.StartsWith('#') && Color.TryFromHex(text, out var color))
                    {
                        value = color;
                        return true;
                    }
                }
                break;
            case ValueKind.Nullable:
                // A null leaves value null, the empty state. Otherwise the inner type is read and
                // returned as it is, since a boxed T and a boxed T? that has a value are the same.
                if (k == JsonValueKind.Null) return true;
                return TryRead(e, shape.Element, null, out value);
            case ValueKind.List:
            case ValueKind.Array:
                if (k == JsonValueKind.Null) return true;
                if (k == JsonValueKind.Array) return TryList(e, shape, out value);
                break;
            case ValueKind.Data:
                // Only a class can be null; for a struct the null falls through to the error.
                if (k == JsonValueKind.Null && !shape.Type.IsValueType) return true;
                if (k == JsonValueKind.Object) return TryData(e, shape, existing, out value);
                break;
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return TryReference(e, shape, out value);
            case ValueKind.Asset:
                if (k == JsonValueKind.Null) return true;
                if (k == JsonValueKind.String) return TryAsset(e.GetString()!, shape, out value);
                break;
            case ValueKind.Custom:
                return TryCustom(e, shape, out value);
            case ValueKind.Unsupported:
                ValueError(shape.Problem!);
                return false;
        }
        ValueError($"expected {shape.Describe()}, found {Show(e)}");
        return false;
    }

    /// <summary>
    /// A string must be one of the keys of EnumValues; plain numbers are refused. A flags enum also
    /// takes an array, whose items are read by this same method and joined with OR: values 1 and 4
    /// give 5, and an empty array gives 0.
    /// </summary>
    private bool TryEnum(JsonElement e, TypeShape shape, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString()!;
            if (shape.EnumValues!.TryGetValue(name, out value)) return true;
            ValueError($"{shape.Type.Name} has no value '{name}' (it has {string.Join(", ", shape.EnumValues.Keys)})");
            return false;
        }
        if (e.ValueKind == JsonValueKind.Array && shape.IsFlags)
        {
            ulong bits = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!TryEnum(item, shape, out var one)) return false;
                bits |= Convert.ToUInt64(one, System.Globalization.CultureInfo.InvariantCulture);
            }
            // The bits are gathered as ulong, whatever the enum's underlying type, and have to be
            // turned back into the enum before they can be assigned.
            value = Enum.ToObject(shape.Type, bits);
            return true;
        }
        ValueError($"expected {shape.Describe()}, found {Show(e)}");
        return false;
    }

    /// <summary>
    /// Builds a new array or list that replaces the member's old one, so its elements are read
    /// without existing values. A bad element sets ok to false but does not end the loop, so faults
    /// in later elements are reported in the same load.
    /// </summary>
    private bool TryList(JsonElement e, TypeShape shape, out object? value)
    {
        var n = e.GetArrayLength();
        var element = shape.Element;
        var ok = true;
        var i = 0;
        if (shape.Kind == ValueKind.Array)
        {
            var array = Array.CreateInstance(shape.ElementType, n);
            foreach (var item in e.EnumerateArray())
            {
                // The index counts JSON items, failed ones included, so the array slot and the
                // place in the path stay the same.
                fieldPath.Add(new FieldSegment(null, i));
                if (TryRead(item, element, null, out var v)) array.SetValue(v, i);
                else ok = false;
                fieldPath.RemoveAt(fieldPath.Count - 1);
                i++;
            }
            value = array;
            return ok;
        }
        // A failed item is not added, so the list can end up shorter than n, but ok is then false
        // and it is not assigned.
        var list = shape.NewList!(n);
        foreach (var item in e.EnumerateArray())
        {
            fieldPath.Add(new FieldSegment(null, i));
            if (TryRead(item, element, null, out var v)) list.Add(v);
            else ok = false;
            fieldPath.RemoveAt(fieldPath.Count - 1);
            i++;
        }
        value = list;
        return ok;
    }

    /// <summary>A data object: members not written keep their values (the code's defaults, or the template's on an instance).</summary>
    private bool TryData(JsonElement e, TypeShape shape, object? existing, out object? value)
    {
        // An existing object of the right type is filled in place; otherwise, as for list elements
        // or a member that is null, a new one is made. An existing struct is a boxed copy, so its
        // changes count only once SetMember assigns the returned value.
        var instance = existing != null && shape.Type.IsInstanceOfType(existing) ? existing : shape.New!();
        var ok = true;
        foreach (var p in e.EnumerateObject())
        {
            // SetMember runs for each key even after one has failed, so that the faults of the
            // remaining keys are found too.
            if (!SetMember(instance, shape, p)) ok = false;
        }
        value = instance;
        return ok;
    }

    private bool TryAsset(string path, TypeShape shape, out object? value)
    {
        value = loader.Assets.Resolve(shape.Type, path, out var problem);
        // A resolver can return an object of a class the field cannot hold. Checking it here gives
        // an error with the asset's path, before the member's setter sees the value.
        if (value != null && !shape.Type.IsInstanceOfType(value))
        {
            ValueError($"the resolver for {shape.Type.Name} returned a {value.GetType().Name} for '{path}'");
            value = null;
            return false;
        }
        if (value == null) ValueError(problem!);
        return value != null;
    }

    private bool TryCustom(JsonElement e, TypeShape shape, out object? value)
    {
        // The converter reports bad input by throwing. The listed exceptions are what JSON
        // accessors and parsers throw for a wrong kind, format or range or a missing property, and
        // they become an ordinary error; others pass through and end the load pass.
        try
        {
            value = shape.Custom!(e);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException or OverflowException or JsonException or KeyNotFoundException)
        {
            value = null;
            ValueError($"expected {shape.Describe()}: {ex.Message}");
            return false;
        }
    }
}
