using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Quarrow.Engine.Content;

/// <summary>
/// What a cached result was made from: one digest of the way it was made (its maker's name and version) and of the
/// source file's bytes. A different source or a new version of the maker gives a different key, so an entry made
/// before either changed is never taken for the current one.
/// </summary>
public sealed class CacheKey
{
    /// <summary>Bytes of a key.</summary>
    public const int Length = 32;

    private readonly byte[] digest;

    private CacheKey(byte[] digest) => this.digest = digest;

    /// <summary>The key of what <paramref name="maker"/> at <paramref name="version"/> makes from <paramref name="source"/>.</summary>
    public static CacheKey For(string maker, int version, ReadOnlySpan<byte> source)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The maker's part has its own length in front, so no maker name and source can run together into another's.
        var label = Encoding.UTF8.GetBytes(maker);
        Span<byte> numbers = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(numbers, label.Length);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[4..], version);
        hash.AppendData(numbers);
        hash.AppendData(label);
        hash.AppendData(source);
        return new CacheKey(hash.GetHashAndReset());
    }

    /// <summary>The key's bytes, as an entry's header keeps them.</summary>
    public ReadOnlySpan<byte> Bytes => digest;

    /// <summary>Whether <paramref name="stored"/> is this key.</summary>
    public bool Matches(ReadOnlySpan<byte> stored) => stored.SequenceEqual(digest);

    public override string ToString() => Convert.ToHexStringLower(digest);
}
