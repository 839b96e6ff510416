/*
 * Produces the bytes that PlayerDataReader accepts, with names, types and values taken from
 * PlayerDataLayout. Write sends everything through one BinaryWriter into memory, so the order of
 * its helper calls is the layout of the file. Ids form one sequence: the root, the library, then
 * strings and lists as the members need them. Lists are queued while the values are written and
 * follow after the last one. An exception on the way means no bytes are returned.
 */
using System.Text;

namespace Quarrow.Game.State.Format;

/// <summary>
/// Writes a record as one binary serialization stream: header, library, the class record with full member types, the
/// member values (lists by reference), the referenced lists, the end marker.
/// </summary>
internal static class PlayerDataWriter
{
    /// <summary>
    /// Written in the header and again in the class record; the reader requires the two to match.
    /// </summary>
    public const int RootId = 1;
    /// <summary>
    /// Ends the class record and must name the library defined in the header part. Later ids start
    /// just above it, so it has to stay the highest fixed id.
    /// </summary>
    public const int LibraryId = 2;

    /// <summary>The library name recorded in the stream. Readers never interpret it.</summary>
    public static string LibraryName { get; } = typeof(PlayerData).Assembly.FullName ?? "Quarrow.Game";

    public static byte[] Write(PlayerData data)
    {
        using var buffer = new MemoryStream(512);
        // Strings in the stream are UTF-8 with a 7-bit encoded byte count, which is exactly BinaryWriter's string form.
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true))
        {
            WriteHeader(w);
            WriteClass(w);
            WriteValuesAndLists(w, data);
            w.Write((byte)NrbfRecord.MessageEnd);
        }
        // Taken after the writer is disposed, so everything has been flushed; leaveOpen keeps the
        // buffer usable until here.
        return buffer.ToArray();
    }

    /// <summary>
    /// Each number must be written as an int, four bytes; an argument of another width would pick
    /// another overload and shift everything behind it.
    /// </summary>
    private static void WriteHeader(BinaryWriter w)
    {
        w.Write((byte)NrbfRecord.SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version
        w.Write((byte)NrbfRecord.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);
    }

    /// <summary>
    /// Names, binary types and primitive types go out as three separate blocks in the same member
    /// order, as the reader expects them. A string adds nothing to the third.
    /// </summary>
    private static void WriteClass(BinaryWriter w)
    {
        var members = PlayerDataLayout.Members;
        w.Write((byte)NrbfRecord.ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(PlayerDataLayout.ClassName);
        w.Write(members.Count);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write((byte)PlayerDataLayout.BinaryType(m.Kind));
        foreach (var m in members)
        {
            if (PlayerDataLayout.Primitive(m.Kind) is { } p) w.Write((byte)p);
        }
        w.Write(LibraryId);
    }

    /// <summary>
    /// With nothing null, gunsAvailable gets id 3, savedLevel 4, companionsAvailable 5 and
    /// compHealthPoints 6. A null takes no id: without savedLevel, companionsAvailable gets 4.
    /// </summary>
    private static void WriteValuesAndLists(BinaryWriter w, PlayerData data)
    {
        var nextId = LibraryId + 1;
        var lists = new List<(int Id, Array List)>();
        foreach (var m in PlayerDataLayout.Members)
        {
            var value = m.Get(data);
            switch (m.Kind)
            {
                case MemberKind.Int32:
                    w.Write((int)value!);
                    break;
                case MemberKind.Single:
                    var f = (float)value!;
                    // The reader rejects such a file whole; one must never be written.
                    if (!PlayerDataLayout.IsStorable(f)) throw new ArgumentException($"{m.Name} is {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which a save file cannot hold.", nameof(data));
                    w.Write(f);
                    break;
                case MemberKind.Boolean:
                    w.Write((bool)value! ? (byte)1 : (byte)0);
                    break;
                case MemberKind.String:
                    if (value is string s)
                    {
                        w.Write((byte)NrbfRecord.BinaryObjectString);
                        w.Write(nextId++);
                        w.Write(s);
                    }
                    else
                    {
                        w.Write((byte)NrbfRecord.ObjectNull);
                    }
                    break;
                default:
                    // An empty list still gets an id and a record of length 0, so it reads back as
                    // empty and not as null.
                    if (value is Array list)
                    {
                        var id = nextId++;
                        w.Write((byte)NrbfRecord.MemberReference);
                        w.Write(id);
                        lists.Add((id, list));
                    }
                    else
                    {
                        w.Write((byte)NrbfRecord.ObjectNull);
                    }
                    break;
            }
        }
        // Lists wait until here because the values must follow one another without a foreign
        // record between them.
        foreach (var (id, list) in lists) WriteList(w, id, list);
    }

    /// <summary>
    /// The order id, length, element type, entries mirrors the reader's ReadArray. Only the element
    /// type tells the reader which array to build.
    /// </summary>
    private static void WriteList(BinaryWriter w, int id, Array list)
    {
        w.Write((byte)NrbfRecord.ArraySinglePrimitive);
        w.Write(id);
        w.Write(list.Length);
        switch (list)
        {
            case bool[] flags:
                w.Write((byte)NrbfPrimitive.Boolean);
                foreach (var f in flags) w.Write(f ? (byte)1 : (byte)0);
                break;
            case int[] numbers:
                w.Write((byte)NrbfPrimitive.Int32);
                foreach (var n in numbers) w.Write(n);
                break;
            default:
                throw new ArgumentException($"A stored list holds bools or ints, not {list.GetType().Name}.", nameof(list));
        }
    }
}
