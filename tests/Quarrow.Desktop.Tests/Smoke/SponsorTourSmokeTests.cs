using Quarrow.Game.State;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The sponsor room walking through itself in the real window: the video is watched to its end, the pack is credited
/// and saved, and a share from the pause menu writes a picture with the logo and without the menu.
/// </summary>
public class SponsorTourSmokeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // At 1280x720: the logo's place at the top of the pause menu, and the menu's panel with its buttons.
    private static readonly (int X, int Y, int W, int H) LogoArea = (385, 40, 510, 114);
    private static readonly (int X, int Y, int W, int H) MenuArea = (400, 180, 480, 360);

    private static bool Is((byte R, byte G, byte B) p, int rgb) => p.R == (rgb >> 16) && p.G == ((rgb >> 8) & 0xFF) && p.B == (rgb & 0xFF);

    [DisplayFact]
    public void The_tour_watches_a_video_credits_its_pack_and_shares_a_picture_with_the_logo_and_without_the_menu()
    {
        using var run = new ProgramRun();
        var config = run.PathOf("alsoft.conf");
        File.WriteAllText(config, "[general]\ndrivers=null\n");
        run.Environment["ALSOFT_CONF"] = config;
        var end = Path.Combine(Artifacts(), "tour-paused.png");
        // Frame 200 is after the share and before the tour leaves the pause menu.
        run.Start("--scene", "SponsorRoomTour", "--frames", "200", "--window", $"{Width}x{Height}", "--screenshot", end);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);

        Assert.Contains("The sponsor video was watched to its end.", run.Log);
        Assert.Contains("=============={\"cmd\":\"8\",\"flag\":\"1\"}", run.Log);
        Assert.Equal(300 + 2500, SaveFiles.Read(SaveFiles.PathOf(run.DataFolder, SaveFiles.SettingsFileName)).xPoints);
        Assert.Contains("switchServerUrl = \n", File.ReadAllText(Path.Combine(run.DataFolder, "sponsor.cfg")));

        var sharedPath = Path.Combine(run.DataFolder, "cache", "Quarrow_screenshot.png");
        Assert.Contains("the screenshot is saved at " + sharedPath, run.Log);
        File.Copy(sharedPath, Path.Combine(Artifacts(), "tour-shared.png"), overwrite: true);
        var shared = PngPicture.Read(sharedPath);
        var paused = PngPicture.Read(end);
        Assert.Equal((Width, Height), (shared.Width, shared.Height));

        // The logo's yellow is on the shared picture and not on the paused screen; the menu's teal buttons the other way round.
        int Logo(PngPicture p) => p.Count(LogoArea.X, LogoArea.Y, LogoArea.W, LogoArea.H, c => Is(c, 0xF4C430));
        int Buttons(PngPicture p) => p.Count(MenuArea.X, MenuArea.Y, MenuArea.W, MenuArea.H, c => Is(c, 0x2F9A8C));
        Assert.True(Logo(shared) > 1000, $"the logo is missing from the shared picture ({Logo(shared)} pixels)");
        Assert.Equal(0, Logo(paused));
        Assert.Equal(0, Buttons(shared));
        Assert.True(Buttons(paused) > 1000, $"the paused screen shows no menu ({Buttons(paused)} pixels)");
    }

    private static string Artifacts()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quarrow.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "sponsor");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
