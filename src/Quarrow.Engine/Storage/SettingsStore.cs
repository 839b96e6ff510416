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
    /// '=', a line break, a leading '#' or surrounding white space) is refused, as it would make the whole file unreadable.</summary>
    public void SetInt(string key, int value)
    {
        if (!IsStorableKey(key)) throw new ArgumentException($"The settings key \"{key}\" cannot be stored: keys are non-empty, without '=', line breaks, a leading '#' or surrounding white space.", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        Dirty = true;
    }

    private static bool IsStorableKey(string key) =>
        key.Length > 0 && key[0] != '#' && !char.IsWhiteSpace(key[0]) && !char.IsWhiteSpace(key[^1]) && key.AsSpan().IndexOfAny('=', '\n', '\r') < 0;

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
        }
        foreach (var (k, v) in parsed) values[k] = v;
    }

    private void KeepAside(string why)
    {
        var aside = path + ".bad";
        try
        {
            File.Move(path!, aside, overwrite: true);
            log?.Error($"The settings file {path} is damaged ({why}); it was moved to {aside} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The settings file {path} is damaged ({why}) and could not be moved aside: {e.Message}; the defaults are used.");
        }
    }
}
