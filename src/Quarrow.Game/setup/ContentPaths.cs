namespace Quarrow.Game.Setup;

/// <summary>Where the game's own resources sit in the content folder.</summary>
public static class ContentPaths
{
    /// <summary>The font every text is drawn in unless it names another.</summary>
    public const string Font = "fonts/QuarrowFont";

    /// <summary>The program's test room keeps its scene, sound and animator here, apart from the game's.</summary>
    public const string SandboxFolder = "sandbox/";

    /// <summary>The test room's scene name and document.</summary>
    public const string SandboxScene = "Sandbox";

    public const string SandboxDocument = SandboxFolder + "Sandbox.json";
}
