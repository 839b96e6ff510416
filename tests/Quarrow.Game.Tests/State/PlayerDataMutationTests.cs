/*
 * Runs each mutant of four base streams through SaveFiles.Deserialize and sorts the outcome. Run
 * applies one family of damage to each base, Check judges a single mutant, and Disagreement reads
 * accepted ones again with NrbfDecoder. Failures are collected in a Tally and asserted at the end,
 * so one run shows up to 30 of them with their descriptions. The random test mixes the bases
 * itself and calls Check directly.
 */
using System.Formats.Nrbf;
using Quarrow.Game.State;
using Quarrow.Game.State.Format;
using Xunit.Abstractions;

namespace Quarrow.Game.Tests.State;

/// <summary>
/// Thousands of damaged streams: each must be refused with <see cref="InvalidDataException"/> or read into a record
/// that the independent decoder reads the same way; none may throw anything else or allocate beyond its size.
/// </summary>
public class PlayerDataMutationTests
{
    private readonly ITestOutputHelper output;

    public PlayerDataMutationTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The first three follow the writer's own layout. The fourth holds the progress data with
    /// other ids, reversed members, the string by reference and the lists shuffled, so the reader
    /// must go by names and ids, not positions. MemberOrder has to list each of the 24 members
    /// once.
    /// </summary>
    private static readonly (string Name, NrbfBuilder Stream)[] Bases =
    {
        ("progress", new SaveStream { LibraryName = PlayerDataWriter.LibraryName }.Build(SaveStream.Progress())),
        ("settings", new SaveStream { LibraryName = PlayerDataWriter.LibraryName }.Build(SaveStream.Settings())),
        ("everything", new SaveStream { LibraryName = PlayerDataWriter.LibraryName }.Build(SaveStream.Everything())),
        ("other layout", new SaveStream
        {
            RootId = 12, LibraryId = 5, FirstId = 600, MemberOrder = Enumerable.Range(0, 24).Reverse().ToArray(), StringByReference = true,
            ListOrder = ["companionsAvailable", "savedLevel", "compHealthPoints", "gunsAvailable"],
        }.Build(SaveStream.Progress())),
    };

    /// <summary>What the reader may allocate for one input: its fixed bookkeeping plus a multiple of the input's size.</summary>
    private static long AllocationBound(int inputLength) => 64 * 1024 + 32L * inputLength;

    /// <summary>
    /// Refused and Accepted do not add up to Tried when a mutant causes some other exception; that
    /// one appears only in Failures.
    /// </summary>
    private sealed class Tally
    {
        public int Tried, Refused, Accepted;
        public long MostAllocated;
        public readonly List<string> Failures = new();
    }

    private static void Check(Mutations.Mutant m, Tally t, bool mustRefuse)
    {
        t.Tried++;
        PlayerData? read = null;
        Exception? error = null;
        // Counts this thread only, so tests running in parallel do not disturb the figure. The
        // call being measured must therefore stay on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read = SaveFiles.Deserialize(m.Bytes);
        }
        catch (Exception e)
        {
            error = e;
        }
        // Read after the catch, so the cost of creating and throwing the exception is included.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        t.MostAllocated = Math.Max(t.MostAllocated, allocated);
        // Applies to refused input as well. For 1000 bytes the limit is 65536 + 32000 = 97536, so
        // a forged count that made the reader reserve a huge array would be caught.
        if (allocated > AllocationBound(m.Bytes.Length)) t.Failures.Add($"{m.What}: allocated {allocated} bytes for {m.Bytes.Length}");

        if (error != null)
        {
            // Refusal counts only with this exception type. An index or overflow error, for
            // example, is a failure even though the input was bad.
            if (error is InvalidDataException) t.Refused++;
            else t.Failures.Add($"{m.What}: {error.GetType().Name}: {error.Message}");
            return;
        }
        t.Accepted++;
        if (mustRefuse)
        {
            t.Failures.Add($"{m.What}: accepted");
            return;
        }
        // Acceptance alone is not enough, since a lenient reader could return wrong values without
        // complaint.
        var disagreement = Disagreement(m.Bytes, read!);
        if (disagreement != null) t.Failures.Add($"{m.What}: {disagreement}");
    }

    /// <summary>Null when the independent decoder reads the whole stream to the same values as ours.</summary>
    private static string? Disagreement(byte[] bytes, PlayerData read)
    {
        try
        {
            using var stream = new MemoryStream(WithPlainLibraryNames(bytes));
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            // Our reader accepted the whole array, so bytes the decoder leaves over mean the two
            // disagree on where the stream ends.
            if (stream.Position != stream.Length) return "the independent decoder stops before the end";
            if (root is not ClassRecord c || c.TypeName.FullName != "PlayerData") return "the independent decoder finds another root";
            foreach (var (name, kind) in SaveStream.Members)
            {
                // Lists of another element type turn into null through the cast and so differ from
                // a list of ours. Both sides are then compared as text.
                object? theirs = kind switch
                {
                    's' => c.GetString(name),
                    'B' => (c.GetArrayRecord(name) as SZArrayRecord<bool>)?.GetArray(),
                    'I' => (c.GetArrayRecord(name) as SZArrayRecord<int>)?.GetArray(),
                    _ => c.GetRawValue(name),
                };
                var ours = Records.Describe(SaveStream.Value(read, name));
                if (Records.Describe(theirs) != ours) return $"{name}: ours {ours}, theirs {Records.Describe(theirs)}";
            }
            return null;
        }
        catch (Exception e)
        {
            // Our reader took these bytes, so any exception here is a disagreement and not a
            // correct refusal.
            return $"the independent decoder refuses it: {e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>
    /// The library name is not ours to interpret, but the independent decoder parses it as an assembly name; give every
    /// library record before the class record a plain name so it judges the rest of the stream.
    /// </summary>
    private static byte[] WithPlainLibraryNames(byte[] bytes)
    {
        // Copies the 17-byte header unchanged. The minimum keeps the slice within a shorter input.
        var result = new List<byte>(bytes[..Math.Min(17, bytes.Length)]);
        var p = 17;
        // Five bytes are the record type and the library id. The loop goes on while further
        // library records follow.
        while (p + 5 <= bytes.Length && bytes[p] == NrbfBuilder.BinaryLibrary)
        {
            var q = p + 5;
            var length = 0;
            // Reads the name's length in groups of seven bits, low group first, until a byte
            // without the top bit. The bytes 0x90 0x01 give 16 + 128 = 144.
            for (var shift = 0; q < bytes.Length; shift += 7)
            {
                var b = bytes[q++];
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            // The id is kept because the class record names its library by it. Only the length and
            // the text are replaced.
            result.AddRange(bytes[p..(p + 5)]);
            result.AddRange(new NrbfBuilder().Text("Library").ToArray());
            p = q + length;
        }
        // A length that points past the end, or an input shorter than the header, would otherwise
        // make the slice throw.
        result.AddRange(bytes[Math.Min(p, bytes.Length)..]);
        return result.ToArray();
    }

    /// <summary>
    /// Each base gets its own tally for the printed line, and the total collects the failures with
    /// the base's name in front. Set mustRefuse only for damage that can never leave a valid
    /// stream.
    /// </summary>
    private void Run(string family, Func<byte[], IReadOnlyList<FieldSpan>, IEnumerable<Mutations.Mutant>> make, bool mustRefuse = false)
    {
        var total = new Tally();
        foreach (var (name, stream) in Bases)
        {
            var t = new Tally();
            foreach (var m in make(stream.ToArray(), stream.Fields)) Check(m, t, mustRefuse);
            output.WriteLine($"{family} of {name}: {t.Tried} tried, {t.Refused} refused, {t.Accepted} accepted, {t.Failures.Count} failed, at most {t.MostAllocated} bytes allocated");
            total.Tried += t.Tried;
            total.Failures.AddRange(t.Failures.Select(f => name + ": " + f));
        }
        output.WriteLine($"{family}: {total.Tried} inputs, {total.Failures.Count} failures");
        Assert.True(total.Failures.Count == 0, string.Join("\n", total.Failures.Take(30)));
    }

    /// <summary>
    /// The end record comes last, so no shortened stream is complete, and any acceptance is an
    /// error.
    /// </summary>
    [Fact]
    public void Every_truncation_is_refused() => Run("truncations", (b, _) => Mutations.Truncations(b), mustRefuse: true);

    /// <summary>
    /// A flipped bit in a value leaves a sound stream: 12345 with its lowest bit changed is simply
    /// 12344. Such mutants may be accepted if the decoder reads the same number.
    /// </summary>
    [Fact]
    public void Byte_flips_at_every_position_are_refused_or_read_alike() => Run("byte flips", (b, _) => Mutations.ByteFlips(b));

    [Fact]
    public void Inserted_and_removed_bytes_are_refused_or_read_alike() => Run("insertions and removals", (b, _) => Mutations.InsertionsAndDeletions(b));

    [Fact]
    public void Broken_fields_are_refused_or_read_alike() => Run("field values", Mutations.Fields);

    [Fact]
    public void Random_damage_is_refused_or_read_alike()
    {
        var all = Bases.Select(b => b.Stream.ToArray()).ToList();
        var t = new Tally();
        // The fixed seed makes a failure such as random #17 repeatable, as long as the bases and
        // their order stay the same.
        foreach (var m in Mutations.Random(all, 30_000, seed: 20261222)) Check(m, t, mustRefuse: false);
        output.WriteLine($"random: {t.Tried} tried, {t.Refused} refused, {t.Accepted} accepted, {t.Failures.Count} failed, at most {t.MostAllocated} bytes allocated");
        Assert.True(t.Failures.Count == 0, string.Join("\n", t.Failures.Take(30)));
    }
}
