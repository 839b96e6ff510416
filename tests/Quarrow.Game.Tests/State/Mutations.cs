/*
 * Turns a valid stream into many damaged ones, each paired with a text that says what was done, so
 * a failure can be traced. The methods are lazy iterators that build new arrays and leave the
 * input untouched. Three work on plain bytes, Fields also needs the spans recorded by NrbfBuilder,
 * and Random mixes edits over several base streams. A mutant may still be a valid stream, so
 * callers must not take refusal for granted.
 */
namespace Quarrow.Game.Tests.State;

/// <summary>Damaged copies of a valid stream: systematic ones aimed at every byte and field, and seeded random ones.</summary>
public static class Mutations
{
    public readonly record struct Mutant(string What, byte[] Bytes);

    /// <summary>
    /// Used by Fields for four-byte fields and by Random, which picks by index. Adding or
    /// reordering entries changes what a given seed produces.
    /// </summary>
    private static readonly int[] InterestingInts = { 0, 1, -1, 2, 3, 4, 6, 22, 24, 255, 256, 0x7F, 0x80, short.MaxValue, 1 << 20, 1 << 30, 0x7FFFFFF0, int.MaxValue, int.MinValue };

    public static IEnumerable<Mutant> Truncations(byte[] good)
    {
        // Runs from the empty array to one byte short of the whole, so the undamaged stream is
        // never among the results.
        for (var n = 0; n < good.Length; n++) yield return new($"first {n} bytes", good[..n]);
    }

    public static IEnumerable<Mutant> ByteFlips(byte[] good)
    {
        // No mask is zero, so each copy differs from the original in exactly one byte. The mask
        // 0x80 also toggles the continuation bit of string lengths.
        foreach (var mask in new byte[] { 0x01, 0x02, 0x10, 0x80, 0xFF })
        {
            for (var p = 0; p < good.Length; p++)
            {
                var copy = (byte[])good.Clone();
                copy[p] ^= mask;
                yield return new($"byte {p} xor {mask:X2}", copy);
            }
        }
    }

    public static IEnumerable<Mutant> InsertionsAndDeletions(byte[] good)
    {
        // The upper bound is inclusive so that a zero is also added after the last byte. Removal
        // has nothing to take there, hence the check below.
        for (var p = 0; p <= good.Length; p++)
        {
            yield return new($"0 inserted at {p}", [.. good[..p], 0, .. good[p..]]);
            if (p < good.Length) yield return new($"byte {p} removed", [.. good[..p], .. good[(p + 1)..]]);
        }
    }

    /// <summary>Every field of the stream replaced by values that break lengths, ids, record kinds and type codes.</summary>
    public static IEnumerable<Mutant> Fields(byte[] good, IReadOnlyList<FieldSpan> fields)
    {
        foreach (var f in fields)
        {
            switch (f.Kind)
            {
                case StreamField.StringLength:
                    foreach (var m in StringLengths(good, f)) yield return m;
                    break;
                // Empty strings fall through to the next case, since they have no byte to
                // overwrite.
                case StreamField.StringBytes when f.Size > 0:
                    foreach (var bad in new byte[][] { [0xFF], [0xC0], [0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90], [0xE2, 0x82] })
                    {
                        // Cuts the bad sequence to the string's length so that the following
                        // fields stay in place. A one-byte string gets only 0xED of the three-byte
                        // sequence.
                        var size = Math.Min(bad.Length, f.Size);
                        yield return new($"string at {f.Offset} starts {Convert.ToHexString(bad[..size])}", Replace(good, f.Offset, size, bad[..size]));
                    }
                    break;
                case StreamField.StringBytes:
                    break;
                default:
                    if (f.Size == 1)
                    {
                        for (var v = 0; v < 256; v++)
                        {
                            // Skips the value already there, because that mutant would be the
                            // undamaged stream.
                            if (v != good[f.Offset]) yield return new($"{f.Kind} at {f.Offset} = {v}", Replace(good, f.Offset, 1, [(byte)v]));
                        }
                    }
                    else
                    {
                        var original = BitConverter.ToInt32(good, f.Offset);
                        // Adds values tied to this stream: one more and one less than the
                        // original, its whole length, and the bytes left from and after the field.
                        // For a field at 100 in a 500-byte stream those last two are 400 and 396.
                        // The ids found elsewhere are joined in below to cause clashes and wrong
                        // references.
                        var values = InterestingInts.Concat([original + 1, original - 1, good.Length, good.Length - f.Offset, good.Length - f.Offset - 4])
                            .Concat(fields.Where(x => x.Kind is StreamField.ObjectId or StreamField.LibraryId or StreamField.ReferenceId).Select(x => BitConverter.ToInt32(good, x.Offset)))
                            .Distinct().Where(v => v != original);
                        foreach (var v in values) yield return new($"{f.Kind} at {f.Offset} = {v}", Replace(good, f.Offset, 4, BitConverter.GetBytes(v)));
                    }
                    break;
            }
        }
    }

    private static IEnumerable<Mutant> StringLengths(byte[] good, FieldSpan f)
    {
        for (var v = 0; v < 256; v++)
        {
            // The new length is always a single byte. Where the old one took more, the stream gets
            // shorter and nothing needs skipping.
            if (f.Size != 1 || v != good[f.Offset]) yield return new($"string length at {f.Offset} = {v:X2}", Replace(good, f.Offset, f.Size, [(byte)v]));
        }
        // Lengths of several bytes, including ones that are huge, needlessly long or cut off. The
        // pair 0x81 0x00 means 1 in two bytes, and a lone 0x80 makes the reader go on into the
        // string itself.
        foreach (var enc in new byte[][]
        {
            [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x08], [0x80, 0x80, 0x80, 0x80, 0x00],
            [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], [0x80, 0x01], [0xFF, 0x7F], [0x81, 0x00], [0xFF, 0xFF, 0x7F], [0x80],
        })
        {
            yield return new($"string length at {f.Offset} = {Convert.ToHexString(enc)}", Replace(good, f.Offset, f.Size, enc));
        }
    }

    /// <summary>
    /// The new bytes may differ in number from the old, so recorded spans hold for the original
    /// array only, not for the result.
    /// </summary>
    private static byte[] Replace(byte[] good, int offset, int size, byte[] with) => [.. good[..offset], .. with, .. good[(offset + size)..]];

    /// <summary>Seeded random damage: one to five edits of random kinds.</summary>
    public static IEnumerable<Mutant> Random(IReadOnlyList<byte[]> bases, int count, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var b = bases[rng.Next(bases.Count)];
            var bytes = new List<byte>(b);
            var edits = rng.Next(1, 6);
            // Earlier edits can empty the list, and then there is no position left to change.
            for (var e = 0; e < edits && bytes.Count > 0; e++)
            {
                var p = rng.Next(bytes.Count);
                switch (rng.Next(7))
                {
                    case 0: bytes[p] = (byte)rng.Next(256); break;
                    case 1: bytes[p] ^= (byte)(1 << rng.Next(8)); break;
                    case 2: bytes.InsertRange(p, Enumerable.Range(0, rng.Next(1, 9)).Select(_ => (byte)rng.Next(256))); break;
                    case 3: bytes.RemoveRange(p, Math.Min(rng.Next(1, 17), bytes.Count - p)); break;
                    case 4:
                    {
                        // Copies a run of up to 32 bytes, capped at the end of the list, to
                        // another place, which repeats whole records or parts of them.
                        var len = Math.Min(rng.Next(1, 33), bytes.Count - p);
                        bytes.InsertRange(rng.Next(bytes.Count), bytes.GetRange(p, len));
                        break;
                    }
                    case 5:
                        // Does nothing when fewer than four bytes remain, so a mutant can come out
                        // unchanged.
                        if (p + 4 <= bytes.Count)
                        {
                            var v = BitConverter.GetBytes(InterestingInts[rng.Next(InterestingInts.Length)]);
                            for (var k = 0; k < 4; k++) bytes[p + k] = v[k];
                        }
                        break;
                    default:
                        // Cuts everything from p on. With p at 0 the stream becomes empty and the
                        // edit loop stops.
                        bytes.RemoveRange(p, bytes.Count - p);
                        break;
                }
            }
            yield return new($"random #{i}", bytes.ToArray());
        }
    }
}
