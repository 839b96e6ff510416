using System.Numerics;
using System.Text.Json;

namespace Quarrow.Tools.LevelBot;

/// <summary>
/// A way through a level, as a player would take it: the places to walk to, in order, by the names the map gives its
/// objects ("PharmacyConsole") or as world points, and what to do there. Read from routes/NAME.json:
/// <code>
/// { "scene": "Level1", "steps": [
///     { "go": "SurgeryDoor" },                    // walk until next to it
///     { "use": "PharmacyConsole" },               // walk there, then press the use button
///     { "go": [40.5, 29], "mark": "pharmacy" },   // a world point; the frame it is reached is reported as "pharmacy"
///     { "wait": 1.5 } ] }                         // stand (and fight) for a while
/// </code>
/// </summary>
public sealed class Route
{
    public string Scene { get; init; } = "";

    public List<RouteStep> Steps { get; init; } = new();

    public static Route Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var route = new Route { Scene = root.GetProperty("scene").GetString() ?? "" };
        var i = 0;
        foreach (var s in root.GetProperty("steps").EnumerateArray())
        {
            i++;
            var step = new RouteStep { Mark = s.TryGetProperty("mark", out var m) ? m.GetString() : null };
            if (s.TryGetProperty("wait", out var w))
            {
                step.Wait = w.GetSingle();
            }
            else if (s.TryGetProperty("use", out var u))
            {
                step.Use = true;
                ReadTarget(step, u, path, i);
            }
            else if (s.TryGetProperty("go", out var g))
            {
                ReadTarget(step, g, path, i);
            }
            else
            {
                throw new InvalidDataException($"{path}: step {i} has neither \"go\", \"use\" nor \"wait\".");
            }
            route.Steps.Add(step);
        }
        return route;
    }

    private static void ReadTarget(RouteStep step, JsonElement e, string path, int i)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            step.Target = e.GetString();
        }
        else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2)
        {
            step.Point = new Vector2(e[0].GetSingle(), e[1].GetSingle());
        }
        else
        {
            throw new InvalidDataException($"{path}: step {i} names an object or a point [x, y].");
        }
    }
}

public sealed class RouteStep
{
    /// <summary>The name of the object to walk to, or null for <see cref="Point"/>.</summary>
    public string? Target { get; set; }

    public Vector2? Point { get; set; }

    /// <summary>Press the use button at the place.</summary>
    public bool Use { get; set; }

    /// <summary>Seconds to stand, for a step that only waits.</summary>
    public float? Wait { get; set; }

    /// <summary>A name for the frame this step is done in (a screenshot's moment).</summary>
    public string? Mark { get; set; }

    public override string ToString() => Wait is { } w ? $"wait {w}" : (Use ? "use " : "go ") + (Target ?? Point?.ToString());
}
