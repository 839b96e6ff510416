namespace Quarrow.Engine.Documents;

/// <summary>The errors of one load: the first <see cref="DocumentException.MaxErrors"/> are kept, the rest counted.</summary>
internal sealed class ErrorList
{
    private readonly List<DocumentError> kept = new();

    public IReadOnlyList<DocumentError> Kept => kept;

    public int Omitted { get; private set; }

    public int Count => kept.Count + Omitted;

    public void Add(DocumentError error)
    {
        if (kept.Count < DocumentException.MaxErrors) kept.Add(error);
        else Omitted++;
    }

    /// <summary>Counts errors that another load found and did not keep.</summary>
    public void Skip(int count) => Omitted += count;
}
