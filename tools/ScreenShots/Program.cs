using Quarrow.Game.Localization;
using Quarrow.Tools.ScreenShots;

// Makes the pictures of every screen again, from the game itself: each route of routes/routes.json starts the desktop
// program in a data folder of its own (the language set, a saved game when the route asks for one) and plays its
// drive script in a window; the script's pictures are saved as NAME-LANG.png.
//   ScreenShots [--out DIR] [--languages English,Russian,...] [--routes NAME,...] [--window WxH] [--picture-scale N]
// --picture-scale sets the display page's picture size first: a whole factor, 0 to fill the window at any factor.
// Needs a display (DISPLAY); tools/screen-shots.sh starts a virtual one when there is none.
var outDir = Path.Combine(Environment.CurrentDirectory, "screens");
var languages = new[] { SystemLanguage.English, SystemLanguage.Russian };
string[]? only = null;
var window = "1280x720";
int? pictureScale = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--out": outDir = Path.GetFullPath(args[i + 1]); break;
        case "--languages":
            languages = args[i + 1].Split(',').Select(n => Enum.TryParse<SystemLanguage>(n, ignoreCase: true, out var l)
                ? l : throw new ArgumentException($"'{n}' is not a language")).ToArray();
            break;
        case "--routes": only = args[i + 1].Split(','); break;
        case "--window": window = args[i + 1]; break;
        case "--picture-scale": pictureScale = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: ScreenShots [--out DIR] [--languages English,Russian,...] [--routes NAME,...] [--window WxH] [--picture-scale N]");
    return 2;
}
var root = RepositoryRoot(Environment.CurrentDirectory);
var routesFile = Path.Combine(AppContext.BaseDirectory, "routes", "routes.json");
var routes = Route.ReadAll(routesFile).Where(r => only == null || only.Contains(r.Name)).ToList();
var desktop = Desktop.Build(root);
Directory.CreateDirectory(outDir);
var work = Directory.CreateTempSubdirectory("quarrow-shots-");
var failed = 0;
try
{
    var runs = routes.SelectMany(r => languages.Select(l => (Route: r, Language: l))).ToList();
    // A few windows at once: each plays in real time, most of it waiting for panels to slide.
    Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 3 }, run =>
    {
        var code = run.Language.ToString().ToLowerInvariant();
        var folder = Path.Combine(work.FullName, run.Route.Name + "-" + code);
        try
        {
            DataFolder.Prepare(folder, run.Language, run.Route.Save, desktop, pictureScale);
            var script = Path.Combine(folder, "route.drive");
            File.Copy(Path.Combine(Path.GetDirectoryName(routesFile)!, run.Route.Drive), script);
            desktop.Run(folder, "--drive", script, "--window", window, "--seed", "3");
            foreach (var shot in Directory.GetFiles(folder, "*.png"))
            {
                var target = Path.Combine(outDir, $"{Path.GetFileNameWithoutExtension(shot)}-{code}.png");
                File.Move(shot, target, overwrite: true);
                Console.WriteLine(target);
            }
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref failed);
            Console.Error.WriteLine($"{run.Route.Name} in {run.Language}: {e.Message}");
        }
    });
}
finally
{
    work.Delete(recursive: true);
}
return failed == 0 ? 0 : 1;

static string RepositoryRoot(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Quarrow.slnx"))) return d.FullName;
    }
    throw new DirectoryNotFoundException($"No Quarrow.slnx in {start} or above.");
}
