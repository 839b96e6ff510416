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
        Launch(args, addFolders: false);
        return WaitForExit();
    }

    /// <summary>Starts the program with <paramref name="args"/> (the data folder and log added) and returns while it runs.</summary>
    public ProgramRun StartInBackground(params string[] args)
    {
        Launch(args, addFolders: true);
        return this;
    }

    private void Launch(string[] args, bool addFolders)
    {
        if (addFolders) args = args.Concat(new[] { "--data", DataFolder, "--log", LogPath }).ToArray();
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
        process = Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    private Process? process;

    /// <summary>The running program's process id.</summary>
    public int ProcessId => process?.Id ?? throw new InvalidOperationException("The program is not running.");
    private Task<string>? stdout;
    private Task<string>? stderr;

    /// <summary>Waits until the log holds <paramref name="line"/>; false when the program exited or the time ran out first.</summary>
    public bool WaitForLog(string line, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            try
            {
                if (Log.Contains(line, StringComparison.Ordinal)) return true;
            }
            catch (IOException)
            {
            }
            if (process is { HasExited: true }) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal to the running program, as a process manager or a logout would.</summary>
    public void Signal(int signal)
    {
        if (process == null || kill(process.Id, signal) != 0) throw new InvalidOperationException($"Signal {signal} could not be sent.");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Waits for the running program to exit and collects what it wrote.</summary>
    public ProgramRun WaitForExit()
    {
        using var p = process ?? throw new InvalidOperationException("The program was not started.");
        process = null;
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {Limit.TotalSeconds} s.\n{stderr!.Result}\n{Log}");
        }
        ExitCode = p.ExitCode;
        Output = stdout!.Result;
        Errors = stderr!.Result;
        return this;
    }

    /// <summary>Lines the program logged as errors.</summary>
    public IEnumerable<string> LoggedErrors => Log.Split('\n').Where(l => l.Contains("] error:", StringComparison.Ordinal));

    public void Dispose()
    {
        if (process is { HasExited: false } running) running.Kill(entireProcessTree: true);
        process?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
