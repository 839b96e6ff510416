/*
 * Turns the bytes of a save file back into a PlayerData. Read moves one cursor, passed by ref,
 * through header, libraries, class record, values and trailing objects, so each helper must
 * consume exactly its own bytes before the next one starts. One set of ids is shared by all
 * helpers that define an object, which keeps ids unique across the whole stream. A member that
 * points to an object leaves only its slot and id behind, and Resolve supplies the value once the
 * objects are known. The record is filled last, so a failure on the way never yields a half-filled
 * one.
 */
namespace Quarrow.Game.State.Format;

/// <summary>
/// Reads one stored record from a binary serialization stream. The whole stream is parsed and checked before a record
/// is returned: the header, a library, the class record with exactly the known members and types (in any order), the
/// values, then the referenced lists and strings in any order with any ids, the end marker and nothing after it. Anything
/// else is an <see cref="InvalidDataException"/>; no other exception leaves <see cref="Read"/>.
/// </summary>
internal static class PlayerDataReader
{
    public static PlayerData Read(ReadOnlySpan<byte> bytes)
    {
        var c = new ByteCursor(bytes);
        var ids = new HashSet<int>();

        var rootId = ReadHeader(ref c);
        var libraries = new HashSet<int>();
        // A stream without a library passes this loop but fails in ReadClass, whose library id
        // must be in the set.
        while (PeekRecord(ref c) == NrbfRecord.BinaryLibrary)
        {
            c.Byte("record type");
            var libraryId = NewId(ref c, ids, "library id");
            c.LengthPrefixedString("library name");
            libraries.Add(libraryId);
        }

        var order = ReadClass(ref c, ids, libraries, rootId);
        // Indexed by position in the stream, not in the layout; order translates. If the stream
        // names moveSpeed first, order[0] is 1 and values[0] is set through Members[1].
        var values = new object?[order.Length];
        var references = new List<(int Member, int Id)>();
        for (var i = 0; i < order.Length; i++) values[i] = ReadValue(ref c, ids, PlayerDataLayout.Members[order[i]], i, references);

        var objects = ReadTrailingObjects(ref c, ids);
        if (!c.AtEnd) throw c.Fail($"{c.Remaining} bytes follow the end of the stream");

        // Two members may refer to the same object, so ids are collected in a set and checked
        // against the objects afterwards.
        var used = new HashSet<int>();
        foreach (var (member, id) in references)
        {
            var m = PlayerDataLayout.Members[order[member]];
            if (!objects.TryGetValue(id, out var target)) throw new InvalidDataException($"{m.Name} refers to object {id}, which the stream does not hold");
            // Replaces the null that ReadValue left in this slot.
            values[member] = Resolve(m, id, target);
            used.Add(id);
        }
        foreach (var id in objects.Keys)
        {
            if (!used.Contains(id)) throw new InvalidDataException($"object {id} is not referred to by any member");
        }

        var data = new PlayerData();
        // The casts in Set hold because ReadValue and Resolve return only the type of the member's
        // kind, with null for strings and lists alone.
        for (var i = 0; i < order.Length; i++) PlayerDataLayout.Members[order[i]].Set(data, values[i]);
        return data;
    }

    /// <summary>
    /// Returns the root id for ReadClass to compare with the class record. The header id is read
    /// only to move the cursor past it.
    /// </summary>
    private static int ReadHeader(ref ByteCursor c)
    {
        if (c.Byte("record type") != (byte)NrbfRecord.SerializedStreamHeader) throw c.Fail("the stream does not start with a serialization header");
        var rootId = c.Int32("root id");
        c.Int32("header id");
        var major = c.Int32("major version");
        var minor = c.Int32("minor version");
        if (major != 1 || minor != 0) throw c.Fail($"format version {major}.{minor} is not 1.0");
        return rootId;
    }

    /// <summary>
    /// Reads from a copy of the cursor, so the caller still finds the record byte and has to
    /// consume it. At the end the result is null, which equals no record kind and ends the library
    /// loop.
    /// </summary>
    private static NrbfRecord? PeekRecord(ref ByteCursor c)
    {
        if (c.AtEnd) return null;
        var probe = c;
        return (NrbfRecord)probe.Byte("record type");
    }

    /// <summary>
    /// Zero and repeated ids are refused; negative ids pass.
    /// </summary>
    private static int NewId(ref ByteCursor c, HashSet<int> ids, string what)
    {
        var id = c.Int32(what);
        if (id == 0) throw c.Fail($"{what} is 0");
        if (!ids.Add(id)) throw c.Fail($"{what} {id} is used twice");
        return id;
    }

    /// <summary>Reads the class record; returns, for each member in stream order, its index in the layout.</summary>
    private static int[] ReadClass(ref ByteCursor c, HashSet<int> ids, HashSet<int> libraries, int rootId)
    {
        var type = c.Byte("record type");
        if (type != (byte)NrbfRecord.ClassWithMembersAndTypes) throw c.Fail($"record type {type} where the class record belongs");
        var objectId = NewId(ref c, ids, "object id");
        if (objectId != rootId) throw c.Fail($"the class record is object {objectId}, the header names {rootId} as the root");
        var name = c.LengthPrefixedString("class name");
        if (!string.Equals(name, PlayerDataLayout.ClassName, StringComparison.Ordinal)) throw c.Fail($"the root is a '{name}', not a {PlayerDataLayout.ClassName}");
        var count = c.Int32("member count");
        var members = PlayerDataLayout.Members;
        if (count != members.Count) throw c.Fail($"{count} members instead of {members.Count}");

        // The count equals the layout's and each name must be known and new, so order ends up as a
        // permutation of the layout indexes and no member can be missing.
        var order = new int[count];
        var seen = new bool[count];
        for (var i = 0; i < count; i++)
        {
            var member = c.LengthPrefixedString("member name");
            var index = PlayerDataLayout.IndexOf(member);
            if (index < 0) throw c.Fail($"unknown member '{member}'");
            if (seen[index]) throw c.Fail($"member '{member}' appears twice");
            seen[index] = true;
            order[i] = index;
        }
        // Type information comes in blocks: all names, then all binary types, then the primitive
        // types. The loops cannot be merged without reading bytes of the wrong block.
        for (var i = 0; i < count; i++)
        {
            var m = members[order[i]];
            var binaryType = c.Byte("binary type");
            if (binaryType != (byte)PlayerDataLayout.BinaryType(m.Kind)) throw c.Fail($"{m.Name} has binary type {binaryType}");
        }
        for (var i = 0; i < count; i++)
        {
            var m = members[order[i]];
            // A string has no byte in this block, so the cursor must not move for it.
            if (PlayerDataLayout.Primitive(m.Kind) is not { } expected) continue;
            var primitive = c.Byte("primitive type");
            if (primitive != (byte)expected) throw c.Fail($"{m.Name} has primitive type {primitive}");
        }
        var library = c.Int32("library id");
        if (!libraries.Contains(library)) throw c.Fail($"the class names library {library}, which the stream has not defined");
        return order;
    }

    /// <summary>
    /// Returns the value itself, or null after noting a reference under the member's stream
    /// position, for Read to resolve later.
    /// </summary>
    private static object? ReadValue(ref ByteCursor c, HashSet<int> ids, PlayerDataLayout.Member m, int slot, List<(int, int)> references)
    {
        switch (m.Kind)
        {
            case MemberKind.Int32:
                return c.Int32(m.Name);
            case MemberKind.Single:
                var f = c.Single(m.Name);
                // A damaged number must not reach the player's speed or the volume.
                if (!PlayerDataLayout.IsStorable(f)) throw c.Fail($"{m.Name} is not a finite number");
                return f;
            case MemberKind.Boolean:
                return c.Boolean(m.Name);
        }
        // Only strings and lists get here; their value starts with a record byte.
        var record = c.Byte(m.Name);
        switch ((NrbfRecord)record)
        {
            case NrbfRecord.ObjectNull:
                return null;
            case NrbfRecord.MemberReference:
                references.Add((slot, c.Int32("reference")));
                return null;
            // An inline string is accepted for a string member only; lists must come by reference.
            // Its id is reserved but not added to the trailing objects, so a reference to it from
            // another member is rejected.
            case NrbfRecord.BinaryObjectString when m.Kind == MemberKind.String:
                NewId(ref c, ids, "object id");
                return c.LengthPrefixedString(m.Name);
            default:
                throw c.Fail($"record type {record} cannot hold {m.Name}");
        }
    }

    /// <summary>
    /// Collects strings and lists by id until the end marker, which it consumes. Read then checks
    /// that no bytes follow.
    /// </summary>
    private static Dictionary<int, object> ReadTrailingObjects(ref ByteCursor c, HashSet<int> ids)
    {
        var objects = new Dictionary<int, object>();
        while (true)
        {
            var record = c.Byte("record type");
            switch ((NrbfRecord)record)
            {
                case NrbfRecord.MessageEnd:
                    return objects;
                case NrbfRecord.ArraySinglePrimitive:
                {
                    var id = NewId(ref c, ids, "object id");
                    objects[id] = ReadArray(ref c);
                    break;
                }
                case NrbfRecord.BinaryObjectString:
                {
                    var id = NewId(ref c, ids, "object id");
                    objects[id] = c.LengthPrefixedString("string");
                    break;
                }
                default:
                    throw c.Fail($"record type {record} is not expected after the class record");
            }
        }
    }

    private static Array ReadArray(ref ByteCursor c)
    {
        var length = c.Int32("list length");
        if (length < 0) throw c.Fail($"list length {length}");
        var primitive = c.Byte("list element type");
        switch ((NrbfPrimitive)primitive)
        {
            case NrbfPrimitive.Boolean:
            {
                // Each flag takes one byte. Checking before the allocation keeps a damaged length
                // from demanding a huge array.
                if (length > c.Remaining) throw c.Fail($"a list of {length} flags, {c.Remaining} bytes remain");
                var flags = new bool[length];
                for (var i = 0; i < length; i++) flags[i] = c.Boolean("list entry");
                return flags;
            }
            case NrbfPrimitive.Int32:
            {
                // Dividing avoids overflow: 1,073,741,824 * 4 wraps to 0 in an int and would pass.
                // With 10 bytes left, at most 2 numbers are allowed.
                if (length > c.Remaining / 4) throw c.Fail($"a list of {length} numbers, {c.Remaining} bytes remain");
                var numbers = new int[length];
                for (var i = 0; i < length; i++) numbers[i] = c.Int32("list entry");
                return numbers;
            }
            default:
                throw c.Fail($"list element type {primitive}");
        }
    }

    /// <summary>
    /// Checks that the object found has the type the member's kind needs; a list of ints for a flag
    /// member ends in the default case. Lists are cloned so that two members naming one object do
    /// not share an array, where a change to one would show in the other.
    /// </summary>
    private static object Resolve(PlayerDataLayout.Member m, int id, object target)
    {
        switch (m.Kind)
        {
            case MemberKind.String when target is string s:
                return s;
            case MemberKind.BooleanArray when target is bool[] flags:
                return flags.Clone();
            case MemberKind.Int32Array when target is int[] numbers:
                return numbers.Clone();
            default:
                throw new InvalidDataException($"{m.Name} refers to object {id}, which is a {target.GetType().Name}");
        }
    }
}
