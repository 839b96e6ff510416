namespace Quarrow.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The debug log. Every line goes to the listeners (console, file, a test's capture); the most recent lines are kept
/// for inspection.
/// </summary>
public sealed class Log
{
    private readonly Queue<LogEntry> recent = new();
    private Func<int>? frameSource;

    public event Action<LogEntry>? Written;

    /// <summary>How many recent lines are kept in <see cref="Recent"/>.</summary>
    public int Capacity { get; set; } = 512;

    public IEnumerable<LogEntry> Recent => recent;

    internal void AttachFrameSource(Func<int> source) => frameSource = source;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, frameSource?.Invoke() ?? 0);
        recent.Enqueue(entry);
        while (recent.Count > Capacity) recent.Dequeue();
        Written?.Invoke(entry);
    }
}
