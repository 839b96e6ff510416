/*
 * Checks the bytes SaveFiles.Serialize makes in three ways: against a stream assembled by
 * SaveStream, against hex written out by hand, and by reading them with NrbfDecoder. The
 * hand-written hex guards against a mistake shared by the writer and the test builder. The decoder
 * tests look at names, types, values and list records, and at whether the whole stream was
 * consumed. The tests share sample records, which most of them pick by name.
 */
using System.Formats.Nrbf;
using Quarrow.Game.State;
using Quarrow.Game.State.Format;

namespace Quarrow.Game.Tests.State;

public class PlayerDataFormatTests
{
    public static TheoryData<string> RecordNames => new() { "progress", "settings", "everything", "new" };

    /// <summary>
    /// Any name not listed gives a default record, so a misspelt name would silently test that one
    /// instead of failing.
    /// </summary>
    private static PlayerData Named(string name) => name switch
    {
        "progress" => SaveStream.Progress(),
        "settings" => SaveStream.Settings(),
        "everything" => SaveStream.Everything(),
        _ => new PlayerData(),
    };

    /// <summary>
    /// The spaces only separate fields for the reader, and the conversion does not accept them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void The_writer_lays_the_stream_out_record_by_record(string name)
    {
        var d = Named(name);
        // Takes the library name from the writer, so this comparison does not check the name
        // itself. Both sides become hex so that a failure shows the bytes.
        var expected = new SaveStream { LibraryName = PlayerDataWriter.LibraryName }.Build(d).ToArray();
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(SaveFiles.Serialize(d)));
    }

    [Fact]
    public void Header_member_types_and_values_match_the_golden_bytes()
    {
        var bytes = SaveFiles.Serialize(SaveStream.Settings());
        var header = "00 01000000 FFFFFFFF 01000000 00000000";
        // The header is one record byte and four 4-byte numbers, 17 bytes in all.
        Assert.Equal(Convert.ToHexString(Hex(header)), Convert.ToHexString(bytes[..17]));

        // Binary types of the 24 members, then the primitive types of all but the string, then the library id.
        var types = "00 00 00 00 00 07 01 00 00 07 07 00 00 00 00 00 00 00 00 00 00 00 00 00"
            + " 08 0B 08 08 08 01 01 08 01 08 01 08 01 0B 01 01 01 01 01 01 01 08 01 02000000";
        // Values of a settings file: progress members at their new-record values, lists and string null, then the end.
        var values = "00000000 00000000 00000000 39300000 00000000 0A 0A 00 00000000 0A 0A 00 01000000 01 0000803F"
            + " 00 01 00 00 00 01 00 09000000 01 0B";
        // Numbers are stored low byte first: 39300000 is 0x3039, or 12345, and 0000803F is the
        // float 1.
        var tail = Convert.ToHexString(Hex(types + " " + values));
        Assert.EndsWith(tail, Convert.ToHexString(bytes));
        // Puts the last member's name right in front of the tail, which shows that nothing lies
        // between the names and the types.
        Assert.Contains(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes("joystickStaysInFixedPosition")) + tail, Convert.ToHexString(bytes));
    }

    [Fact]
    public void Lists_follow_the_class_record_in_the_order_of_their_references()
    {
        var d = SaveStream.Progress();
        var bytes = SaveFiles.Serialize(d);
        // gunsAvailable, savedLevel, companionsAvailable, compHealthPoints take ids 3 to 6 in member order.
        var lists = "0F 03000000 16000000 01 01 00 01 01" + string.Concat(Enumerable.Repeat(" 00", 17)) + " 01"
            + " 0F 05000000 04000000 01 01 00 00 01"
            + " 0F 06000000 04000000 08 DC050000 00000000 B0040000 4D010000 0B";
        // The count 16000000 is 22, made up of 4, 17 and 1 values. In the last list DC050000 is
        // 1500. Matching the end of the stream also proves that nothing but the end record follows
        // the lists.
        Assert.EndsWith(Convert.ToHexString(Hex(lists)), Convert.ToHexString(bytes));
        // The string stands inside the class record, as id 4 with length 6, while the first list
        // is only referred to by id 3. That is why the lists above skip id 4.
        Assert.Contains(Convert.ToHexString(Hex("09 03000000 06 04000000 06")) + Convert.ToHexString("Level7"u8.ToArray()), Convert.ToHexString(bytes));
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void An_independent_decoder_reads_every_member_with_its_type(string name)
    {
        var d = Named(name);
        using var stream = new MemoryStream(SaveFiles.Serialize(d));
        // The stream has to stay open because its position is read afterwards.
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);

        // The decoder must stop exactly at the end, so stray bytes after the end record would fail
        // here.
        Assert.Equal(stream.Length, stream.Position);
        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, record.RecordType);
        Assert.Equal("PlayerData", record.TypeName.FullName);
        Assert.Equal(PlayerDataWriter.LibraryName, record.TypeName.AssemblyName?.FullName);
        // Compares the sequences, so the order of the members counts as well as their names.
        Assert.Equal(SaveStream.Members.Select(m => m.Name), record.MemberNames);

        foreach (var (member, kind) in SaveStream.Members)
        {
            var expected = SaveStream.Value(d, member);
            // The letter gives the member's stored type, and a new letter needs its own case to be
            // compared. IsType demands the exact type, so an int stored where a float belongs
            // fails even if the number is equal.
            switch (kind)
            {
                case 'i':
                    Assert.Equal((int)expected!, Assert.IsType<int>(record.GetRawValue(member)));
                    break;
                case 'f':
                    Assert.Equal((float)expected!, Assert.IsType<float>(record.GetRawValue(member)));
                    break;
                case 'b':
                    Assert.Equal((bool)expected!, Assert.IsType<bool>(record.GetRawValue(member)));
                    break;
                case 's':
                    Assert.Equal((string?)expected, record.GetString(member));
                    break;
                case 'B':
                    AssertList((bool[]?)expected, record.GetArrayRecord(member));
                    break;
                case 'I':
                    AssertList((int[]?)expected, record.GetArrayRecord(member));
                    break;
            }
        }
    }

    private static void AssertList<T>(T[]? expected, ArrayRecord? actual) where T : unmanaged
    {
        // A null list must be stored as null. An empty list record in its place fails.
        if (expected == null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(SerializationRecordType.ArraySinglePrimitive, actual.RecordType);
        // Checks the element type by its stored name before the cast, so a wrong type is reported
        // by name.
        Assert.Equal(typeof(T[]), actual.TypeName.FullName switch
        {
            "System.Boolean[]" => typeof(bool[]),
            "System.Int32[]" => typeof(int[]),
            var other => throw new Xunit.Sdk.XunitException($"element type {other}"),
        });
        var list = Assert.IsAssignableFrom<SZArrayRecord<T>>(actual);
        Assert.Equal(expected.Length, list.Length);
        Assert.Equal(expected, list.GetArray());
    }

    /// <summary>
    /// Progress holds four reference members but only three lists, because savedLevel is a string
    /// and has a record of its own kind.
    /// </summary>
    [Theory]
    [InlineData("settings", 0)]
    [InlineData("progress", 3)]
    public void A_file_holds_one_list_record_per_list_it_carries(string name, int lists)
    {
        using var stream = new MemoryStream(SaveFiles.Serialize(Named(name)));
        // This overload also hands out the records by id, so the count covers the whole stream and
        // not only what the members lead to.
        var root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
        Assert.Equal(stream.Length, stream.Position);
        Assert.Equal(lists, records.Values.Count(r => r.RecordType == SerializationRecordType.ArraySinglePrimitive));
        // With no list records, the members must read as null and not be missing.
        if (lists == 0)
        {
            var record = (ClassRecord)root;
            Assert.Null(record.GetArrayRecord("gunsAvailable"));
            Assert.Null(record.GetString("savedLevel"));
            Assert.Null(record.GetArrayRecord("companionsAvailable"));
            Assert.Null(record.GetArrayRecord("compHealthPoints"));
        }
    }
}
