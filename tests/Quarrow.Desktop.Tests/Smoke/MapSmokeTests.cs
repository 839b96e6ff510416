using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The sample level built from its map, in the real window: the tile layers reach the screen in a few draw calls, and
/// with the player in the map's top-left room the view rests against the map's corner, the map's own walls at the
/// screen's edges and no empty background beside them.
/// </summary>
public partial class MapSmokeTests
{
    [GeneratedRegex(@"drew the world in (\d+) draw calls \((\d+) sprites\)")]
    private static partial Regex WorldDraws();

    [DisplayFact]
    public void The_sample_map_is_drawn_in_a_handful_of_draw_calls_and_fills_the_view_to_its_edges()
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
        // Three tile layers of a thousand cells share one texture; the station objects and the guards add their own.
        Assert.True(sprites > 500, $"{sprites} sprites: the tile layers were not drawn");
        Assert.InRange(calls, 1, 16);

        // 32 window pixels a unit; the view's top-left corner is the map's: wall tops down the left edge and along
        // the top (dark, but not the black background), the bay's light floor, the hall's darker floor below.
        var shot = PngPicture.Read(picture);
        Assert.True(Brightness(shot, 0, 300, 30, 80) > 25, "the left edge of the view shows no wall: the view has left the map");
        Assert.True(Brightness(shot, 300, 0, 60, 30) > 25, "the top edge of the view shows no wall: the view has left the map");
        Assert.True(Brightness(shot, 400, 250, 40, 40) > 140, "the bay's floor is not drawn");
        Assert.InRange(Brightness(shot, 400, 600, 40, 40), 40, 120);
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
