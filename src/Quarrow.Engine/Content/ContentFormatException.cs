namespace Quarrow.Engine.Content;

/// <summary>A content file that cannot be read, with the file and the line (1-based; 0 when the fault is the whole file).</summary>
public sealed class ContentFormatException : FormatException
{
    /// <summary>A fault at <paramref name="line"/> of <paramref name="file"/>; the message begins "file:line:".</summary>
    public ContentFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file name as it was given to the decoder.</summary>
    public string File { get; }

    /// <summary>The 1-based line of the fault, or 0 when the fault is the whole file (a missing line).</summary>
    public int Line { get; }

    /// <summary>The message without the file and line.</summary>
    public string Problem { get; }
}
