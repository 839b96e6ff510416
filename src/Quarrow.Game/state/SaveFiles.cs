using Quarrow.Engine.Storage;
using Quarrow.Game.State.Format;

namespace Quarrow.Game.State;

/// <summary>
/// The two save files in the persistent data folder and their reading and writing. A file is written whole through a
/// temporary file, so a failed write leaves the previous file as it was; a file is read whole and parsed completely
/// before anything is returned.
/// </summary>
public static class SaveFiles
{
    /// <summary>The progress file: health, guns, companions, the scene to continue from.</summary>
    public const string ProgressFileName = "/playerSettings.dat";

    /// <summary>The points and settings file.</summary>
    public const string SettingsFileName = "/gameSettings.dat";

    /// <summary>
    /// Far above any real save (a few hundred bytes); a bigger file is not ours and is refused before it is read.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The folder's path followed directly by the file name, which starts with the separator.</summary>
    public static string PathOf(string persistentFolder, string fileName) => persistentFolder + fileName;

    /// <summary>The stream of one record; throws <see cref="ArgumentException"/> for a float that is not finite, which no reader could take back.</summary>
    public static byte[] Serialize(PlayerData data) => PlayerDataWriter.Write(data);

    /// <summary>Parses a whole stream; throws <see cref="InvalidDataException"/> when it is not one stored record.</summary>
    public static PlayerData Deserialize(ReadOnlySpan<byte> bytes) => PlayerDataReader.Read(bytes);

    /// <summary>Writes the record atomically. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.</summary>
    public static void Write(string path, PlayerData data) => AtomicFile.WriteAllBytes(path, Serialize(data));

    /// <summary>
    /// Reads the record of an existing file. Throws <see cref="InvalidDataException"/> for a file that is too big or
    /// not a stored record, <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be read.
    /// </summary>
    public static PlayerData Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = stream.Length;
        if (length > MaxFileBytes) throw new InvalidDataException($"the file holds {length} bytes, more than a save file can ({MaxFileBytes})");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return Deserialize(bytes);
    }
}
