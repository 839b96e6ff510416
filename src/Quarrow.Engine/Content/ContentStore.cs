namespace Quarrow.Engine.Content;

/// <summary>
/// Resources by path ("localization/English", "fonts/QuarrowFont") from the content folder. A path names a file
/// with or without its extension.
/// </summary>
public sealed class ContentStore
{
    private static readonly string[] Extensions = { "", ".txt", ".json", ".font", ".sprite", ".sfx", ".music", ".tmj" };

    public ContentStore(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The content folder beside the program, or the nearest one above it (running from a build folder).</summary>
    public static ContentStore FindDefault(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(candidate, "README.md"))) return new ContentStore(candidate);
        }
        throw new DirectoryNotFoundException($"No content folder was found at or above {dir.FullName}.");
    }

    /// <summary>The full path of a resource, or null when it does not exist. Paths never leave the content folder.</summary>
    public string? Locate(string resourcePath)
    {
        var relative = resourcePath.Replace('\\', '/').TrimStart('/');
        // A NUL cannot be part of a file name; such a path names no file, rather than failing the path's arithmetic.
        if (relative.Contains('\0')) return null;
        foreach (var ext in Extensions)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative + ext));
            if (!full.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public bool Exists(string resourcePath) => Locate(resourcePath) != null;

    public string? LoadText(string resourcePath)
    {
        var full = Locate(resourcePath);
        return full == null ? null : File.ReadAllText(full, System.Text.Encoding.UTF8);
    }

    public byte[]? LoadBytes(string resourcePath)
    {
        var full = Locate(resourcePath);
        return full == null ? null : File.ReadAllBytes(full);
    }

    /// <summary>Resource paths (without extension) of every file under <paramref name="folder"/> with the extension.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = System.IO.Path.GetRelativePath(Root, f).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }
}
