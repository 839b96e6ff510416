using System.Globalization;
using System.Text;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Engine.Storage;

/// <summary>
/// A persistent key-value store of 32-bit integers with an explicit save. One file of "key=value" lines, written
/// atomically. A damaged file is reported, kept aside, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>
    /// Far above any real settings file (a few dozen short lines); a bigger file is not ours and is refused before it
    /// is read, as the save files are.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The most keys a store holds; a file with more is refused and a new key beyond it is not taken.</summary>
    public const int MaxKeys = 4096;

    /// <summary>The longest key, so that <see cref="MaxKeys"/> keys always fit in <see cref="MaxFileBytes"/>.</summary>
    public const int MaxKeyLength = 200;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? log;

    /// <summary>A store kept only in memory (tests, tools).</summary>
    public SettingsStore()
    {
    }

    public SettingsStore(string path, Log? log = null)
    {
        this.path = path;
        this.log = log;
        Reload();
    }

    public string? FilePath => path;

    public bool Dirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; a key the file could not give back (empty, with
    /// '=', a line break, a leading '#' or surrounding white space, longer than <see cref="MaxKeyLength"/>) is refused, as it
    /// would make the whole file unreadable; so is a new key once the store holds <see cref="MaxKeys"/>.</summary>
    public void SetInt(string key, int value)
    {
        if (!IsStorableKey(key)) throw new ArgumentException($"The settings key \"{key}\" cannot be stored: keys are non-empty, at most {MaxKeyLength} characters, without '=', line breaks, a leading '#' or surrounding white space.", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        if (!values.ContainsKey(key) && values.Count >= MaxKeys) throw new ArgumentException($"The settings key \"{key}\" cannot be stored: the store already holds {MaxKeys} keys.", nameof(key));
        values[key] = value;
        Dirty = true;
    }

    private static bool IsStorableKey(string key) =>
        key.Length > 0 && key.Length <= MaxKeyLength && key[0] != '#' && !char.IsWhiteSpace(key[0]) && !char.IsWhiteSpace(key[^1]) && key.AsSpan().IndexOfAny('=', '\n', '\r') < 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Dirty = true;
    }

    public IReadOnlyDictionary<string, int> All => values;

    /// <summary>Writes the store to its file; a failure is logged and the values stay in memory.</summary>
    public void Save()
    {
        if (path == null)
        {
            Dirty = false;
            return;
        }
        var sb = new StringBuilder();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        try
        {
            AtomicFile.WriteAllText(path, sb.ToString());
            Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The settings could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Replaces the values in memory by the file's.</summary>
    public void Reload()
    {
        values.Clear();
        Dirty = false;
        if (path == null || !File.Exists(path)) return;
        string[] lines;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                KeepAside($"it holds {length} bytes, more than a settings file may ({MaxFileBytes})");
                return;
            }
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The settings could not be read from {path}: {e.Message}");
            return;
        }
        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                KeepAside($"line {i + 1} is not \"key=number\"");
                return;
            }
            parsed[line[..eq].Trim()] = v;
            if (parsed.Count > MaxKeys)
            {
                KeepAside($"it holds more than {MaxKeys} keys");
                return;
            }
        }
        foreach (var (k, v) in parsed) values[k] = v;
    }

    private void KeepAside(string why)
    {
        try
        {
            var aside = KeptAside.Move(path!);
            log?.Error($"The settings file {path} is damaged ({why}); it was moved to {aside} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The settings file {path} is damaged ({why}) and could not be moved aside: {e.Message}; the defaults are used.");
        }
    }
}
