using Quarrow.Engine.Diagnostics;

namespace Quarrow.Engine.Headless;

/// <summary>
/// Collects what a run logs. An error that no test expected makes <see cref="AssertClean"/> throw, so a logged fault
/// fails the test even when the frame went on.
/// </summary>
public sealed class LogCapture
{
    private readonly List<LogEntry> entries = new();
    private readonly List<string> expected = new();

    public LogCapture(Log log) => log.Written += entries.Add;

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string fragment) => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Allows errors containing <paramref name="fragment"/>.</summary>
    public void Expect(string fragment) => expected.Add(fragment);

    public IEnumerable<string> UnexpectedErrors => Errors.Where(m => !expected.Any(x => m.Contains(x, StringComparison.Ordinal)));

    public void AssertClean()
    {
        var bad = UnexpectedErrors.ToList();
        if (bad.Count > 0) throw new UnexpectedLogErrorException(bad);
    }
}

public sealed class UnexpectedLogErrorException : Exception
{
    public UnexpectedLogErrorException(IReadOnlyList<string> errors)
        : base($"{errors.Count} unexpected error(s) were logged:\n" + string.Join("\n---\n", errors))
    {
    }
}
