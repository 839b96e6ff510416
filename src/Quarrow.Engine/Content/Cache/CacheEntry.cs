using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quarrow.Engine.Content;

/// <summary>
/// The layout of one cache file: a header, then the payload. The header holds a mark, the layout's version, the key
/// the payload was made for, the payload's length and a digest of all of these and the payload, so that a file cut
/// short, overwritten in part or left by another layout is refused instead of read.
/// </summary>
internal static class CacheEntry
{
    /// <summary>Layout version; a file of another layout is refused and made again.</summary>
    public const int LayoutVersion = 1;

    private static ReadOnlySpan<byte> Mark => "QRWCACHE"u8;
    private const int DigestLength = 32;
    private const int KeyAt = 12;
    private const int LengthAt = KeyAt + CacheKey.Length;
    private const int DigestAt = LengthAt + 8;

    /// <summary>Bytes before the payload.</summary>
    public const int HeaderLength = DigestAt + DigestLength;

    /// <summary>The header that goes before <paramref name="payload"/> made for <paramref name="key"/>.</summary>
    public static byte[] Header(CacheKey key, ReadOnlySpan<byte> payload)
    {
        var header = new byte[HeaderLength];
        var span = header.AsSpan();
        Mark.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[Mark.Length..], LayoutVersion);
        key.Bytes.CopyTo(span[KeyAt..]);
        BinaryPrimitives.WriteInt64LittleEndian(span[LengthAt..], payload.Length);
        Digest(span, payload, span.Slice(DigestAt, DigestLength));
        return header;
    }

    /// <summary>
    /// Whether <paramref name="file"/> is a whole entry for <paramref name="key"/>: <see cref="CacheOutcome.Hit"/>
    /// (its payload follows the header), <see cref="CacheOutcome.Stale"/> (made for another key) or
    /// <see cref="CacheOutcome.Damaged"/>.
    /// </summary>
    public static CacheOutcome Check(ReadOnlySpan<byte> file, CacheKey key)
    {
        if (file.Length < HeaderLength || !file[..Mark.Length].SequenceEqual(Mark)) return CacheOutcome.Damaged;
        if (BinaryPrimitives.ReadInt32LittleEndian(file[Mark.Length..]) != LayoutVersion) return CacheOutcome.Stale;
        var length = BinaryPrimitives.ReadInt64LittleEndian(file[LengthAt..]);
        if (length != file.Length - HeaderLength) return CacheOutcome.Damaged;
        Span<byte> digest = stackalloc byte[DigestLength];
        Digest(file, file[HeaderLength..], digest);
        if (!digest.SequenceEqual(file.Slice(DigestAt, DigestLength))) return CacheOutcome.Damaged;
        return key.Matches(file.Slice(KeyAt, CacheKey.Length)) ? CacheOutcome.Hit : CacheOutcome.Stale;
    }

    // Everything but the digest itself.
    private static void Digest(ReadOnlySpan<byte> header, ReadOnlySpan<byte> payload, Span<byte> into)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(header[..DigestAt]);
        hash.AppendData(payload);
        hash.GetHashAndReset(into);
    }
}
