using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The sample level built from its map, in the real window: the tile layers reach the screen in a few draw calls and
/// the map, smaller than the view, sits in its middle with nothing of the world drawn beyond its edges.
/// </summary>
public partial class MapSmokeTests
{
    [GeneratedRegex(@"drew the world in (\d+) draw calls \((\d+) sprites\)")]
    private static partial Regex WorldDraws();

    [DisplayFact]
    public void The_sample_map_is_drawn_in_a_handful_of_draw_calls_and_centred_in_the_view()
    {
        using var run = new ProgramRun();
        var picture = run.PathOf("map.png");
        run.Start("--scene", "MapSample", "--frames", "40", "--window", "1280x720", "--screenshot", picture);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);
        var m = WorldDraws().Match(run.Log);
        Assert.True(m.Success, run.Log);
        var calls = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var sprites = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // Three tile layers of hundreds of cells share one texture; the player and the guards add their own.
        Assert.True(sprites > 500, $"{sprites} sprites: the tile layers were not drawn");
        Assert.InRange(calls, 1, 12);

        // 32 window pixels a unit: the 32 x 19 map spans x 128..1152 and y 56..664 of the 40 x 22.5 unit view.
        var shot = PngPicture.Read(picture);
        Assert.True(Brightness(shot, 300, 420, 40, 40) > 120, "the floor in the middle of the map is not drawn");
        Assert.True(Brightness(shot, 20, 300, 60, 80) < 20, "something is drawn left of the map, where only the background belongs");
        Assert.True(Brightness(shot, 1180, 300, 60, 80) < 20, "something is drawn right of the map");
    }

    private static double Brightness(PngPicture p, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = p[x, y];
                sum += (r + g + b) / 3.0;
            }
        }
        return sum / (w * h);
    }
}
