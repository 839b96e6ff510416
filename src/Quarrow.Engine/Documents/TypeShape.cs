/*
 * Classifies .NET types by how a document may write their values, and keeps the answer so the
 * reflection behind it runs once per type. TypeShapes.Get is the way in: it returns the cached
 * shape or has Compute choose a kind and fill in what that kind needs, such as a factory, enum
 * values or a refusal text. A shape holds its TypeShapes as owner and asks it for its element's
 * shape only when Element is first read; its members are likewise built on first use. Custom
 * readers belong in AddCustom before shapes are handed out, since a registration changes only
 * later lookups.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Quarrow.Engine.Documents;

/// <summary>How a value of one .NET type is written in a document.</summary>
internal enum ValueKind
{
    Bool,
    Int32,
    Int64,
    Int16,
    Byte,
    UInt32,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Color,
    Nullable,
    List,
    Array,
    Data,
    GameObject,
    Transform,
    Component,
    Asset,
    Custom,
    Unsupported,
}

/// <summary>
/// What the loader knows about one type, worked out once: its kind, its element type, its data members by name, its
/// enum names. Reading a value then costs no reflection beyond the member's own get and set.
/// </summary>
internal sealed class TypeShape
{
    private readonly TypeShapes owner;
    /// <summary>
    /// Set for Nullable, Array and List only; for other kinds it is null, and Element and
    /// ElementType must not be read.
    /// </summary>
    private readonly Type? elementType;
    private TypeShape? element;
    private Dictionary<string, DataMembers.Member>? members;

    public TypeShape(TypeShapes owner, Type type, ValueKind kind, Type? elementType = null)
    {
        this.owner = owner;
        Type = type;
        Kind = kind;
        this.elementType = elementType;
    }

    public Type Type { get; }
    public ValueKind Kind { get; }

    /// <summary>Why a document cannot set this type (for <see cref="ValueKind.Unsupported"/>).</summary>
    public string? Problem { get; init; }

    /// <summary>
    /// Set for Enum only: names, matched case-sensitively, to boxed values of the enum type. Two
    /// names for one number are both kept.
    /// </summary>
    public Dictionary<string, object>? EnumValues { get; init; }
    public bool IsFlags { get; init; }
    public Func<JsonElement, object?>? Custom { get; init; }

    /// <summary>Makes an empty list with room for the given count (for <see cref="ValueKind.List"/>).</summary>
    public Func<int, IList>? NewList { get; init; }

    /// <summary>Makes a fresh instance (for <see cref="ValueKind.Data"/>).</summary>
    public Func<object>? New { get; init; }

    /// <summary>The shape of list, array and nullable elements, looked up on first use so data types may nest themselves.</summary>
    public TypeShape Element => element ??= owner.Get(elementType!);

    public Type ElementType => elementType!;

    /// <summary>Data members by their names in code.</summary>
    public Dictionary<string, DataMembers.Member> Members => members ??= BuildMembers(Type);

    /// <summary>
    /// Wording for messages about a value of the wrong form. A nullable adds to its element's text,
    /// so int? gives "a whole number or null".
    /// </summary>
    public string Describe() => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int32 or ValueKind.Int64 or ValueKind.Int16 or ValueKind.Byte or ValueKind.UInt32 => "a whole number",
        ValueKind.Single or ValueKind.Double => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => IsFlags ? $"a {Type.Name} name or a list of them" : $"a {Type.Name} name",
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y] or [x, y, z]",
        ValueKind.Color => "a colour \"#RRGGBB\" or \"#RRGGBBAA\"",
        ValueKind.Nullable => Element.Describe() + " or null",
        ValueKind.List or ValueKind.Array => "a list",
        ValueKind.Data => $"an object with the fields of {Type.Name}",
        ValueKind.GameObject or ValueKind.Transform or ValueKind.Component => "a reference (an object path, or {\"object\"/\"template\": ...})",
        ValueKind.Asset => $"the content path of a {Type.Name}",
        ValueKind.Custom => $"a {Type.Name}",
        _ => Type.Name,
    };

    /// <summary>
    /// Names are case-sensitive. If two members share a name, the later one in the list replaces
    /// the earlier.
    /// </summary>
    public static Dictionary<string, DataMembers.Member> BuildMembers(Type type)
    {
        var list = DataMembers.For(type);
        var map = new Dictionary<string, DataMembers.Member>(list.Count, StringComparer.Ordinal);
        foreach (var m in list) map[m.Name] = m;
        return map;
    }
}

/// <summary>The shapes of every type a loader has met, and the custom value readers registered with it.</summary>
internal sealed class TypeShapes
{
    private readonly Dictionary<Type, TypeShape> shapes = new();
    private readonly Dictionary<Type, Func<JsonElement, object?>> custom = new();

    public void AddCustom(Type type, Func<JsonElement, object?> read)
    {
        custom[type] = read;
        // A type met before its reader was registered has a cached shape of another kind; clearing
        // makes the next Get compute it again. Shapes that callers or other shapes already hold
        // stay as they were.
        shapes.Clear();
    }

    public TypeShape Get(Type type)
    {
        if (!shapes.TryGetValue(type, out var shape))
        {
            // Compute never calls Get for an element or member type, so a class holding a List of
            // itself does not recurse here.
            shape = Compute(type);
            shapes[type] = shape;
        }
        return shape;
    }

    /// <summary>
    /// The first match wins, so the order of the tests matters: special cases come before the broad
    /// tests that would also accept them.
    /// </summary>
    private TypeShape Compute(Type type)
    {
        // Tested first, so a registered reader overrides even built-in kinds such as int or
        // string.
        if (custom.TryGetValue(type, out var read)) return new TypeShape(this, type, ValueKind.Custom) { Custom = read };
        if (type == typeof(bool)) return Simple(type, ValueKind.Bool);
        if (type == typeof(int)) return Simple(type, ValueKind.Int32);
        if (type == typeof(long)) return Simple(type, ValueKind.Int64);
        if (type == typeof(short)) return Simple(type, ValueKind.Int16);
        if (type == typeof(byte)) return Simple(type, ValueKind.Byte);
        if (type == typeof(uint)) return Simple(type, ValueKind.UInt32);
        if (type == typeof(float)) return Simple(type, ValueKind.Single);
        if (type == typeof(double)) return Simple(type, ValueKind.Double);
        if (type == typeof(string)) return Simple(type, ValueKind.String);
        if (type == typeof(Vector2)) return Simple(type, ValueKind.Vector2);
        if (type == typeof(Vector3)) return Simple(type, ValueKind.Vector3);
        if (type == typeof(Color)) return Simple(type, ValueKind.Color);
        if (type.IsEnum) return EnumShape(type);
        // A nullable is itself a value type and would otherwise end up as Data below.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return new TypeShape(this, type, ValueKind.Nullable, underlying);
        if (type == typeof(GameObject)) return Simple(type, ValueKind.GameObject);
        if (type == typeof(Transform)) return Simple(type, ValueKind.Transform);
        // Tested ahead of the abstract check, so a field of an abstract component type is still a
        // reference, not refused.
        if (typeof(Component).IsAssignableFrom(type)) return Simple(type, ValueKind.Component);
        if (typeof(IAsset).IsAssignableFrom(type)) return Simple(type, ValueKind.Asset);
        if (type.IsArray)
        {
            // int[,] has rank 2 and is refused; int[][] has rank 1 and passes, with int[] as its
            // element.
            if (type.GetArrayRank() != 1) return Unsupported(type, "only one-dimensional arrays can be set");
            return new TypeShape(this, type, ValueKind.Array, type.GetElementType());
        }
        // Only List<T> itself matches. A class derived from it, or an interface such as IList<T>,
        // goes on to the IEnumerable test and is refused.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            // MakeList is private and static, so the lookup needs both flags to find it.
            var make = typeof(TypeShapes).GetMethod(nameof(MakeList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
            return new TypeShape(this, type, ValueKind.List, element)
            {
                NewList = make.MakeGenericMethod(element).CreateDelegate<Func<int, IList>>(),
            };
        }
        // Catches the primitives not named above, such as char and ulong, which would otherwise
        // pass as Data because they are value types. Dictionaries and other collections stop here
        // too.
        if (type.IsPrimitive || type.IsPointer || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
        {
            return Unsupported(type, $"fields of type {type.Name} cannot be set from a document");
        }
        // Comes before the constructor test because a struct can be created without declaring a
        // constructor, and GetConstructor returns null for such a struct.
        if (type.IsValueType) return new TypeShape(this, type, ValueKind.Data) { New = () => Activator.CreateInstance(type)! };
        if (type.IsAbstract || type.IsInterface) return Unsupported(type, $"{type.Name} is abstract; a document cannot make one");
        // GetConstructor with no binding flags sees public constructors only, so a class with just
        // a private one is refused.
        if (type.GetConstructor(Type.EmptyTypes) == null) return Unsupported(type, $"{type.Name} has no parameterless constructor; a document cannot make one");
        return new TypeShape(this, type, ValueKind.Data) { New = () => Activator.CreateInstance(type)! };
    }

    private TypeShape Simple(Type type, ValueKind kind) => new(this, type, kind);

    // Made into a delegate per element type: constructing a list through reflection with an argument costs far more.
    private static IList MakeList<T>(int capacity) => new List<T>(capacity);

    /// <summary>
    /// Returns a shape instead of throwing, so looking up such a type does not fail; the reason
    /// travels in Problem and is cached with the shape.
    /// </summary>
    private TypeShape Unsupported(Type type, string problem) => new(this, type, ValueKind.Unsupported) { Problem = problem };

    private TypeShape EnumShape(Type type)
    {
        var names = Enum.GetNames(type);
        var values = new Dictionary<string, object>(names.Length, StringComparer.Ordinal);
        foreach (var n in names) values[n] = Enum.Parse(type, n);
        return new TypeShape(this, type, ValueKind.Enum)
        {
            EnumValues = values,
            IsFlags = type.IsDefined(typeof(FlagsAttribute), false),
        };
    }
}
