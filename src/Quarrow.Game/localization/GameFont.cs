using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Localization;

/// <summary>
/// The game's font, which every localized text is drawn in because only it has the letters of all the languages.
/// </summary>
public static class GameFont
{
    /// <summary>Resource path of the font.</summary>
    public const string ResourcePath = Setup.ContentPaths.Font;

    private static readonly Font Shared = new(ResourcePath);
    private static ContentStore? reportedFor;

    /// <summary>
    /// The font, or null (the default font) when the content folder lacks it; a missing font is reported once per
    /// content folder, since every text that starts would otherwise report it again.
    /// </summary>
    public static Font? Load(Simulation simulation)
    {
        var content = simulation.Service<ContentStore>();
        if (content != null && content.Exists(ResourcePath)) return Shared;
        if (content == null || !ReferenceEquals(reportedFor, content))
        {
            reportedFor = content;
            simulation.Log.Warning(content == null
                ? $"No content folder is registered, so the game font '{ResourcePath}' cannot be loaded; texts use the default font."
                : $"The game font '{ResourcePath}' is missing from {content.Root}; texts use the default font.");
        }
        return null;
    }
}
