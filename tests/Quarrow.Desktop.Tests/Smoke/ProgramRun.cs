using System.Diagnostics;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>Starts the real program, built beside the tests, in its own data folder, and collects what it left behind.</summary>
internal sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public ProgramRun()
    {
        Folder = Directory.CreateTempSubdirectory("quarrow-smoke-").FullName;
    }

    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public string LogPath => Path.Combine(Folder, "run.log");
    public Dictionary<string, string> Environment { get; } = new(StringComparer.Ordinal);

    public int ExitCode { get; private set; }
    public string Output { get; private set; } = "";
    public string Errors { get; private set; } = "";
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Runs the program with <paramref name="args"/> (the data folder and log are added) and waits for it to exit.</summary>
    public ProgramRun Start(params string[] args) => StartRaw(args.Concat(new[] { "--data", DataFolder, "--log", LogPath }).ToArray());

    public ProgramRun StartRaw(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quarrow.Desktop.dll");
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) info.Environment[k] = v;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {Limit.TotalSeconds} s.\n{stderr.Result}");
        }
        ExitCode = process.ExitCode;
        Output = stdout.Result;
        Errors = stderr.Result;
        return this;
    }

    /// <summary>Lines the program logged as errors.</summary>
    public IEnumerable<string> LoggedErrors => Log.Split('\n').Where(l => l.Contains("] error:", StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
