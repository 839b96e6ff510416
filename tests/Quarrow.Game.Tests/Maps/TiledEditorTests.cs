/*
 * Runs each level map through Tiled's exporter and its rasterizer, and demands a clean exit with
 * nothing on the error stream from both. The exported copy is then reduced by Outline to the same
 * plain text as the source map, and the two texts must be equal, so differences in formatting or
 * in other properties don't matter.
 */
using System.Text.Json;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Tests.Maps;

/// <summary>The level maps open in the Tiled editor as a designer opens them: no warning, the same layers and objects.</summary>
public sealed class TiledEditorTests
{
    private static readonly string Levels = Path.Combine(ContentStore.FindDefault().Root, "levels");

    [TiledFact]
    public void Every_map_opens_in_the_editor_without_a_warning_and_renders()
    {
        var maps = Directory.GetFiles(Levels, "*.tmj");
        // With no maps found the loop would check nothing and the test would still pass.
        Assert.NotEmpty(maps);
        var output = Directory.CreateTempSubdirectory("quarrow-maps-");
        try
        {
            foreach (var map in maps)
            {
                var name = Path.GetFileNameWithoutExtension(map);
                var exported = Path.Combine(output.FullName, name + ".tmj");
                // The map is named relative to the working folder, while the output path is
                // absolute, so the export lands in the temporary folder and not among the levels.
                var (code, errors) = TiledTools.Run("tiled", Levels, "--export-map", "json", Path.GetFileName(map), exported);
                Assert.True(code == 0 && errors.Length == 0, $"{name}: the editor said (exit {code}): {errors}");
                var (rcode, rerrors) = TiledTools.Run("tmxrasterizer", Levels, Path.GetFileName(map), Path.Combine(output.FullName, name + ".png"));
                Assert.True(rcode == 0 && rerrors.Length == 0, $"{name}: the renderer said (exit {rcode}): {rerrors}");
                Assert.Equal(Outline(File.ReadAllText(map)), Outline(File.ReadAllText(exported)));
            }
        }
        finally
        {
            output.Delete(recursive: true);
        }
    }

    /// <summary>Layer names, kinds and cells, and each object's id, type and place: what must survive the editor.</summary>
    private static string Outline(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var sb = new System.Text.StringBuilder();
        foreach (var layer in doc.RootElement.GetProperty("layers").EnumerateArray())
        {
            sb.Append(layer.GetProperty("name").GetString()).Append(':').Append(layer.GetProperty("type").GetString()).Append('\n');
            // Tiled keeps flip flags in the top bits of a cell's number, which can exceed a signed
            // int.
            if (layer.TryGetProperty("data", out var data)) sb.AppendJoin(',', data.EnumerateArray().Select(d => d.GetUInt32())).Append('\n');
            if (!layer.TryGetProperty("objects", out var objects)) continue;
            foreach (var o in objects.EnumerateArray())
            {
                // A missing type is written like an empty one, so the two compare equal.
                sb.Append(o.GetProperty("id").GetInt32()).Append(' ').Append(o.TryGetProperty("type", out var t) ? t.GetString() : "")
                    .Append(' ').Append(o.GetProperty("x").GetDouble()).Append(' ').Append(o.GetProperty("y").GetDouble()).Append('\n');
            }
        }
        return sb.ToString();
    }
}
