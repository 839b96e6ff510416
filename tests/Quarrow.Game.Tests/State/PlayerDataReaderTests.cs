/*
 * Checks what SaveFiles.Deserialize accepts and refuses, using streams that SaveStream assembles
 * by hand instead of ones the game wrote. Layouts names the acceptable variations, Layout turns a
 * name into writer settings, and the records read back are compared member by member. Damaged
 * pairs each broken stream with a piece of the message its rejection must carry. Most of those are
 * good Progress streams with a few bytes overwritten by Patch, and others come from SaveStream
 * settings that yield an inconsistent stream. Only case names travel through the theory data, and
 * each test looks its stream up by name.
 */
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.State;

public class PlayerDataReaderTests
{
    /// <summary>
    /// Holds the indices 23 down to 0, one for each entry of SaveStream.Members, so it must change
    /// length whenever a stored member is added or removed.
    /// </summary>
    private static readonly int[] Reversed = Enumerable.Range(0, 24).Reverse().ToArray();

    /// <summary>Streams a writer may legitimately produce: other ids, another library, other orders.</summary>
    public static TheoryData<string> Layouts => new()
    {
        "file order", "other ids", "lists in another order", "members in another order", "string by reference", "all of these",
    };

    /// <summary>
    /// Names without an arm, "file order" among them, get the default stream, so a misspelt name
    /// would test nothing new. Where ListOrder leaves out a member, its index is -1 and its record
    /// sorts first: "string by reference" writes gunsAvailable, companionsAvailable, savedLevel,
    /// then compHealthPoints.
    /// </summary>
    private static SaveStream Layout(string name) => name switch
    {
        "other ids" => new SaveStream
        {
            RootId = 7, LibraryId = 40, LibraryName = "Another.Module",
            Ids = new() { ["gunsAvailable"] = 1000, ["savedLevel"] = 3, ["companionsAvailable"] = 99, ["compHealthPoints"] = int.MaxValue },
        },
        "lists in another order" => new SaveStream { ListOrder = ["compHealthPoints", "gunsAvailable", "companionsAvailable"] },
        "members in another order" => new SaveStream { MemberOrder = Reversed },
        "string by reference" => new SaveStream { StringByReference = true, ListOrder = ["savedLevel", "compHealthPoints"] },
        "all of these" => new SaveStream
        {
            RootId = 12, LibraryId = 5, FirstId = 600, MemberOrder = Reversed, StringByReference = true,
            ListOrder = ["companionsAvailable", "savedLevel", "compHealthPoints", "gunsAvailable"],
        },
        _ => new SaveStream(),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Reads_hand_assembled_streams(string layout)
    {
        // The four records differ in which members are null, empty or at extreme values, so inline
        // nulls and zero-length lists are read under every layout too.
        foreach (var d in new[] { SaveStream.Progress(), SaveStream.Settings(), SaveStream.Everything(), new PlayerData() })
        {
            var bytes = Layout(layout).Build(d).ToArray();
            Records.AssertSame(d, SaveFiles.Deserialize(bytes));
        }
    }

    [Fact]
    public void Two_members_that_share_one_list_get_a_list_each()
    {
        var d = SaveStream.Progress();
        d.companionsAvailable = d.gunsAvailable;
        // Both members are written as references to id 30, and Build then emits a single list
        // record for that id. The reader has to copy it per member, or changing one list in play
        // would change the other.
        var bytes = new SaveStream { Ids = new() { ["gunsAvailable"] = 30, ["companionsAvailable"] = 30 } }.Build(d).ToArray();
        var read = SaveFiles.Deserialize(bytes);
        Assert.Equal(d.gunsAvailable, read.gunsAvailable);
        Assert.Equal(d.gunsAvailable, read.companionsAvailable);
        Assert.NotSame(read.gunsAvailable, read.companionsAvailable);
    }

    /// <summary>
    /// Overwrites bytes in place at the nth field of a kind, counted from zero in stream order, so
    /// the length stays the same. For Value, the 20 inline numbers and flags take 0 to 19, which
    /// makes weaponryOn 7 and sounds 10; gunsAvailable's entries start at 20, so 25 is its sixth
    /// entry.
    /// </summary>
    private static byte[] Patch(NrbfBuilder b, StreamField kind, int nth, params byte[] with)
    {
        var bytes = b.ToArray();
        var f = b.Fields.Where(x => x.Kind == kind).ElementAt(nth);
        with.CopyTo(bytes, f.Offset);
        return bytes;
    }

    private static byte[] Int(int v) => BitConverter.GetBytes(v);

    private static NrbfBuilder Progress(SaveStream? layout = null) => (layout ?? new SaveStream()).Build(SaveStream.Progress());

    /// <summary>
    /// Streams are built lazily, so a case that fails to build fails alone. Each should break one
    /// rule and leave the others intact: "a member twice" still lists 24 members, so the count
    /// cannot be what rejects it. "An id used twice" gives gunsAvailable id 2, already the
    /// library's. String index 26 is savedLevel, after the library name, the class name and 24
    /// member names. Adding or moving a stored member shifts these indices.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string Why)> Damaged = new()
    {
        ["empty"] = (() => [], "record type needs 1 bytes"),
        ["no header"] = (() => Patch(Progress(), StreamField.RecordType, 0, 1), "does not start with a serialization header"),
        ["version 2.0"] = (() => Patch(Progress(), StreamField.HeaderWord, 1, Int(2)), "format version 2.0"),
        ["root of another class"] = (() => new SaveStream { ClassName = "SaveData" }.Build(SaveStream.Progress()).ToArray(), "not a PlayerData"),
        ["header names another root"] = (() => Patch(Progress(), StreamField.ReferenceId, 0, Int(9)), "the header names 9"),
        ["a member missing"] = (() => Progress(new SaveStream { MemberOrder = Enumerable.Range(0, 23).ToArray() }).ToArray(), "23 members"),
        ["a member twice"] = (() => Progress(new SaveStream { MemberOrder = [0, 0, .. Enumerable.Range(2, 22)] }).ToArray(), "appears twice"),
        ["an unknown member"] = (() => Progress(new SaveStream { Rename = new() { ["didDie"] = "didLive" } }).ToArray(), "unknown member 'didLive'"),
        ["int member typed as string"] = (() => Patch(Progress(), StreamField.BinaryType, 0, 1), "healthPoints has binary type 1"),
        ["int member typed as float"] = (() => Patch(Progress(), StreamField.PrimitiveType, 0, 11), "healthPoints has primitive type 11"),
        ["int list member referring to a flag list"] = (() => Progress(new SaveStream { Ids = new() { ["gunsAvailable"] = 30, ["compHealthPoints"] = 30 } }).ToArray(), "compHealthPoints refers to object 30, which is a Boolean[]"),
        ["string member referring to a flag list"] = (() => Progress(new SaveStream { StringByReference = true, Ids = new() { ["gunsAvailable"] = 3, ["savedLevel"] = 3 } }).ToArray(), "savedLevel refers to object 3, which is a Boolean[]"),
        ["flag holding 2"] = (() => Patch(Progress(), StreamField.Value, 7, 2), "weaponryOn is a flag but holds 2"),
        ["list entry holding 2"] = (() => Patch(Progress(), StreamField.Value, 25, 2), "list entry is a flag but holds 2"),
        ["speed not a number"] = (() => Patch(Progress(), StreamField.Value, 1, Int(BitConverter.SingleToInt32Bits(float.NaN))), "moveSpeed is not a finite number"),
        ["volume infinite"] = (() => Patch(Progress(), StreamField.Value, 10, Int(BitConverter.SingleToInt32Bits(float.PositiveInfinity))), "sounds is not a finite number"),
        ["bytes after the end"] = (() => [.. Progress().ToArray(), 0], "1 bytes follow"),
        ["a record nobody refers to"] = (() => [.. Progress().ToArray()[..^1], .. new NrbfBuilder().BoolArray(77, [true]).End().ToArray()], "object 77 is not referred to"),
        ["a reference to nothing"] = (() => Patch(Progress(), StreamField.ReferenceId, 1, Int(555)), "refers to object 555, which the stream does not hold"),
        ["an id used twice"] = (() => Progress(new SaveStream { Ids = new() { ["gunsAvailable"] = 2 } }).ToArray(), "object id 2 is used twice"),
        ["object id 0"] = (() => Progress(new SaveStream { Ids = new() { ["gunsAvailable"] = 0 } }).ToArray(), "object id is 0"),
        ["negative list length"] = (() => Patch(Progress(), StreamField.Count, 1, Int(-1)), "list length -1"),
        ["list longer than the file"] = (() => Patch(Progress(), StreamField.Count, 3, Int(100_000_000)), "a list of 100000000 numbers"),
        ["list of floats"] = (() => Patch(Progress(), StreamField.PrimitiveType, 24, 11), "list element type 11"),
        ["library never defined"] = (() => Patch(Progress(), StreamField.LibraryId, 1, Int(3)), "library 3, which the stream has not defined"),
        ["level name not UTF-8"] = (() => Patch(Progress(), StreamField.StringBytes, 26, 0xFF), "not valid UTF-8"),
        ["string length past the end"] = (() => Patch(Progress(), StreamField.StringLength, 26, 0x7F), "savedLevel needs 127 bytes"),
        ["string length beyond 31 bits"] = (() => [.. Progress().ToArray()[..17], 12, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], "the length of library name is out of range"),
        ["member count huge"] = (() => Patch(Progress(), StreamField.Count, 0, Int(int.MaxValue)), "2147483647 members"),
    };

    public static TheoryData<string> DamagedNames => new(Damaged.Keys);

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void Rejects_streams_that_are_not_one_stored_record(string name)
    {
        var (bytes, why) = Damaged[name];
        var e = Assert.Throws<InvalidDataException>(() => SaveFiles.Deserialize(bytes()));
        // The message is checked because the exception type alone would let a stream pass after
        // being refused for some unrelated reason.
        Assert.Contains(why, e.Message);
    }
}
