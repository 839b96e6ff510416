using System.Diagnostics;

namespace Quarrow.Tools.ScreenShots;

/// <summary>The desktop program, built once in Release and run from the repository's root so it finds content/.</summary>
public sealed class Desktop
{
    private readonly string root;
    private readonly string program;

    private Desktop(string root, string program)
    {
        this.root = root;
        this.program = program;
    }

    public static Desktop Build(string root)
    {
        Exec(root, "dotnet", ["build", "-c", "Release", "-v", "q", "src/Quarrow.Desktop"]);
        var program = Path.Combine(root, "src", "Quarrow.Desktop", "bin", "Release", "net10.0", "Quarrow.Desktop.dll");
        if (!File.Exists(program)) throw new FileNotFoundException("The desktop program was not built.", program);
        return new Desktop(root, program);
    }

    /// <summary>Runs the program with <paramref name="folder"/> as its data folder; throws with its log when it fails.</summary>
    public void Run(string folder, params string[] args) =>
        Exec(root, "dotnet", [program, "--data", folder, "--log", Path.Combine(folder, "run.log"), .. args]);

    private static void Exec(string directory, string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = directory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Silent: the pictures need no sound device, and a missing one only slows the start.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', start.ArgumentList)} stopped with {p.ExitCode}:\n{output.Result}{errors.Result}");
        }
    }
}
