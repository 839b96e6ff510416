using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarrow.Tools.ScreenShots;

/// <summary>
/// One run of the game for pictures: a drive script played in the window, from a fresh data folder or one that holds a
/// saved game to continue. The script's "shot NAME.png" steps name the pictures; the tool adds the language.
/// </summary>
public sealed record Route
{
    public required string Name { get; init; }

    /// <summary>The drive script, beside the route list.</summary>
    public required string Drive { get; init; }

    /// <summary>The saved game the menu continues, or null for a first start.</summary>
    public SavedGame? Save { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static IReadOnlyList<Route> ReadAll(string path)
    {
        var routes = JsonSerializer.Deserialize<List<Route>>(File.ReadAllText(path), Options)
            ?? throw new InvalidDataException($"{path}: no routes");
        foreach (var r in routes)
        {
            if (!File.Exists(Path.Combine(Path.GetDirectoryName(path)!, r.Drive))) throw new InvalidDataException($"{path}: route {r.Name} names the missing script {r.Drive}");
        }
        return routes;
    }
}

/// <summary>What the saved game holds beyond a level's own checkpoint.</summary>
public sealed record SavedGame
{
    /// <summary>The scene the continue goes to; its start writes the checkpoint the rest is written into.</summary>
    public required string Level { get; init; }

    public bool WeaponryOn { get; init; }
    public int? Points { get; init; }
    public int? Health { get; init; }
}
