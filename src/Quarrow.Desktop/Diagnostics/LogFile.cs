using System.Globalization;
using System.Text;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Diagnostics;

/// <summary>
/// Writes the log to a file as it happens, so a crash still leaves its last lines, and copies warnings and errors to
/// the error stream for whoever started the program from a terminal. The previous run's log is kept beside it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? writer;
    private readonly Log log;
    private readonly object gate = new();

    public LogFile(Log log, string path, bool echoToConsole)
    {
        this.log = log;
        Path = System.IO.Path.GetFullPath(path);
        EchoToConsole = echoToConsole;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(Path)) File.Move(Path, PreviousPath(Path), overwrite: true);
            writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log cannot be written to {Path}: {e.Message}");
        }
        log.Written += Write;
    }

    public string Path { get; }

    public bool EchoToConsole { get; }

    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, ".previous.log");

    private void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"[frame {entry.Frame}] {level}: {entry.Message}");
        lock (gate)
        {
            writer?.WriteLine(line);
        }
        if (EchoToConsole || entry.Level != LogLevel.Info) Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        log.Written -= Write;
        lock (gate)
        {
            writer?.Dispose();
        }
    }
}
