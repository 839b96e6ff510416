/*
 * Tests where the engine keeps its data and how it finds content. Each test works in a temporary
 * folder that is removed afterwards, except for the default-folder check, which only compares the
 * paths Resolve returns.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Storage;

namespace Quarrow.Engine.Tests.Storage;

public class FoldersAndContentTests
{
    [Fact]
    public void An_override_puts_data_and_cache_under_one_folder_and_the_default_is_per_user()
    {
        using var dir = new TempFolder();
        var f = DataFolders.Resolve(dir.Path);
        Assert.Equal(dir.Path, f.Persistent);
        Assert.Equal(Path.Combine(dir.Path, "cache"), f.Cache);
        var d = DataFolders.Resolve();
        Assert.EndsWith(DataFolders.ApplicationName, d.Persistent, StringComparison.Ordinal);
        Assert.NotEqual(d.Persistent, d.Cache);
    }

    [Fact]
    public void Resources_are_found_with_or_without_extension_and_never_outside_the_content_folder()
    {
        using var dir = new TempFolder();
        var root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "localization"));
        File.WriteAllText(Path.Combine(root, "localization", "English.txt"), "hello");
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "no");
        var store = new ContentStore(root);
        Assert.Equal("hello", store.LoadText("localization/English"));
        Assert.Equal("hello", store.LoadText("localization/English.txt"));
        Assert.Null(store.LoadText("localization/French"));
        // LoadText tries a missing extension itself, so this could reach the secret.txt written
        // above. Null therefore means the path was refused, not that the file was absent.
        Assert.Null(store.LoadText("../secret"));
        Assert.Null(store.LoadText("localization/../../secret.txt"));
        // List returns names relative to the content root, without the extension, in the form
        // LoadText accepts.
        Assert.Equal(new[] { "localization/English" }, store.List("localization", ".txt"));
    }
}
