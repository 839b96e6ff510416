using System.Text;

namespace Quarrow.Game.Tests.State;

/// <summary>What a field of a hand-built stream holds, so mutations can aim at one kind of field.</summary>
public enum StreamField
{
    RecordType,
    ObjectId,
    ReferenceId,
    LibraryId,
    Count,
    StringLength,
    StringBytes,
    BinaryType,
    PrimitiveType,
    Value,
    HeaderWord,
}

public readonly record struct FieldSpan(int Offset, int Size, StreamField Kind);

/// <summary>
/// Assembles binary serialization streams byte by byte from the published record layout, recording where each field
/// lies. It shares nothing with the game's writer, so a test built on it checks the game's code against the format
/// itself.
/// </summary>
public sealed class NrbfBuilder
{
    public const byte Header = 0, ClassWithMembersAndTypes = 5, ObjectString = 6, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;

    public const byte TypePrimitive = 0, TypeString = 1, TypePrimitiveArray = 7;
    public const byte Boolean = 1, Int32 = 8, Single = 11;

    private readonly List<byte> bytes = new();
    private readonly List<FieldSpan> fields = new();

    public IReadOnlyList<FieldSpan> Fields => fields;
    public byte[] ToArray() => bytes.ToArray();

    public NrbfBuilder Byte(byte b, StreamField kind)
    {
        fields.Add(new FieldSpan(bytes.Count, 1, kind));
        bytes.Add(b);
        return this;
    }

    public NrbfBuilder Int(int v, StreamField kind)
    {
        fields.Add(new FieldSpan(bytes.Count, 4, kind));
        bytes.Add((byte)v);
        bytes.Add((byte)(v >> 8));
        bytes.Add((byte)(v >> 16));
        bytes.Add((byte)(v >> 24));
        return this;
    }

    public NrbfBuilder Float(float v) => Int(BitConverter.SingleToInt32Bits(v), StreamField.Value);

    public NrbfBuilder Bool(bool v) => Byte(v ? (byte)1 : (byte)0, StreamField.Value);

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, low first, then the bytes.</summary>
    public NrbfBuilder Text(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        var start = bytes.Count;
        var n = (uint)utf8.Length;
        do
        {
            var b = (byte)(n & 0x7F);
            n >>= 7;
            if (n != 0) b |= 0x80;
            bytes.Add(b);
        }
        while (n != 0);
        fields.Add(new FieldSpan(start, bytes.Count - start, StreamField.StringLength));
        fields.Add(new FieldSpan(bytes.Count, utf8.Length, StreamField.StringBytes));
        bytes.AddRange(utf8);
        return this;
    }

    public NrbfBuilder Raw(params byte[] raw)
    {
        bytes.AddRange(raw);
        return this;
    }

    public NrbfBuilder StreamHeader(int rootId, int headerId = -1, int major = 1, int minor = 0) =>
        Byte(Header, StreamField.RecordType).Int(rootId, StreamField.ReferenceId).Int(headerId, StreamField.HeaderWord)
            .Int(major, StreamField.HeaderWord).Int(minor, StreamField.HeaderWord);

    public NrbfBuilder Library(int id, string name) => Byte(BinaryLibrary, StreamField.RecordType).Int(id, StreamField.LibraryId).Text(name);

    /// <summary>A class record with full member types; <paramref name="extra"/> is the primitive type of a member, or null for a string.</summary>
    public NrbfBuilder Class(int id, string name, IReadOnlyList<(string Name, byte Binary, byte? Extra)> members, int libraryId)
    {
        Byte(ClassWithMembersAndTypes, StreamField.RecordType).Int(id, StreamField.ObjectId).Text(name).Int(members.Count, StreamField.Count);
        foreach (var m in members) Text(m.Name);
        foreach (var m in members) Byte(m.Binary, StreamField.BinaryType);
        foreach (var m in members)
        {
            if (m.Extra is { } e) Byte(e, StreamField.PrimitiveType);
        }
        return Int(libraryId, StreamField.LibraryId);
    }

    public NrbfBuilder String(int id, string value) => Byte(ObjectString, StreamField.RecordType).Int(id, StreamField.ObjectId).Text(value);

    public NrbfBuilder Reference(int id) => Byte(MemberReference, StreamField.RecordType).Int(id, StreamField.ReferenceId);

    public NrbfBuilder Null() => Byte(ObjectNull, StreamField.RecordType);

    public NrbfBuilder End() => Byte(MessageEnd, StreamField.RecordType);

    public NrbfBuilder BoolArray(int id, bool[] values)
    {
        Byte(ArraySinglePrimitive, StreamField.RecordType).Int(id, StreamField.ObjectId).Int(values.Length, StreamField.Count).Byte(Boolean, StreamField.PrimitiveType);
        foreach (var v in values) Bool(v);
        return this;
    }

    public NrbfBuilder IntArray(int id, int[] values)
    {
        Byte(ArraySinglePrimitive, StreamField.RecordType).Int(id, StreamField.ObjectId).Int(values.Length, StreamField.Count).Byte(Int32, StreamField.PrimitiveType);
        foreach (var v in values) Int(v, StreamField.Value);
        return this;
    }
}
