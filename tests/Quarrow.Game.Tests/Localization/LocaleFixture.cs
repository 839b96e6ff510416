using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

/// <summary>
/// A content folder of its own with the language files a test writes, and a fresh process-wide language state before
/// and after the test.
/// </summary>
internal sealed class LocaleFixture : IDisposable
{
    public LocaleFixture()
    {
        NewProcess();
        Root = Path.Combine(Path.GetTempPath(), "quarrow-locale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "localization"));
        Content = new ContentStore(Root);
    }

    public string Root { get; }
    public ContentStore Content { get; }

    public LocaleFixture WithLanguage(string name, string text)
    {
        File.WriteAllText(Path.Combine(Root, "localization", name + ".txt"), text);
        return this;
    }

    /// <summary>Puts a file where the game font belongs; the components only need it to exist.</summary>
    public LocaleFixture WithFont()
    {
        Directory.CreateDirectory(Path.Combine(Root, "fonts"));
        File.WriteAllText(Path.Combine(Root, "fonts", "QuarrowFont.font"), "stand-in\n");
        return this;
    }

    /// <summary>Forgets the language as a new start of the program would, keeping the content and the data folder.</summary>
    public void NewProcess() => Locale.ResetForTests();

    public void RemoveLanguage(string name) => File.Delete(Path.Combine(Root, "localization", name + ".txt"));

    /// <summary>A headless run on this content whose system reports <paramref name="device"/>.</summary>
    public HeadlessRunner Run(SystemLanguage device = SystemLanguage.English, string? dataFolder = null)
    {
        var run = new HeadlessRunner(seed: 1, framesPerSecond: 30, dataFolder: dataFolder).WithContent(Content);
        run.Simulation.SetService(new DeviceLanguage(device));
        return run;
    }

    public void Dispose()
    {
        NewProcess();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
