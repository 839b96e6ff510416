namespace Quarrow.Engine.Content;

/// <summary>A content file that cannot be read, with the file and the line (1-based; 0 when the fault is the whole file).</summary>
public sealed class ContentFormatException : FormatException
{
    public ContentFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file name as it was given to the decoder.</summary>
    public string File { get; }

    public int Line { get; }

    /// <summary>The message without the file and line.</summary>
    public string Problem { get; }
}
