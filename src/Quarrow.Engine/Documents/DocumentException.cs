using System.Text;

namespace Quarrow.Engine.Documents;

/// <summary>
/// One fault in a scene or template document, located by the file, the object path and, where it applies, the
/// component and the field (with list indices and nested members: "spread[2]", "settings.speed").
/// </summary>
/// <param name="File">The document's content path ("scenes/Level3", "templates/bullet").</param>
/// <param name="ObjectPath">The object's path of names, or where its entry sits when it has none ("Player/children[2]").</param>
/// <param name="Component">The component type as the document names it, when the fault is in a component.</param>
/// <param name="Field">The field, with list indices and nested members, when the fault is in a value.</param>
/// <param name="Message">What is wrong, for the content author.</param>
public sealed record DocumentError(string File, string ObjectPath, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (ObjectPath.Length > 0) sb.Append(": '").Append(ObjectPath).Append('\'');
        if (Component != null || Field != null)
        {
            sb.Append(' ');
            if (Component != null) sb.Append(Component);
            if (Component != null && Field != null) sb.Append('.');
            if (Field != null) sb.Append(Field);
        }
        return sb.Append(": ").Append(Message).ToString();
    }
}

/// <summary>
/// A document that could not be loaded. It carries every fault found in the file (and in the templates it uses), not
/// only the first, so one run of the content check shows all that needs fixing.
/// </summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string file, IReadOnlyList<DocumentError> errors, int omitted = 0)
        : base(Describe(file, errors, omitted))
    {
        File = file;
        Errors = errors;
        Omitted = omitted;
    }

    /// <summary>The document whose load failed; the errors may name the templates it uses.</summary>
    public string File { get; }

    public IReadOnlyList<DocumentError> Errors { get; }

    /// <summary>How many more errors were found beyond <see cref="Errors"/>, which stops at <see cref="MaxErrors"/>.</summary>
    public int Omitted { get; }

    /// <summary>
    /// The errors a load keeps. A damaged document (a long run of numbers where names belong, say) can hold hundreds of
    /// thousands; past this many the rest are only counted, as a person reading the list fixes the first ones anyway.
    /// </summary>
    public const int MaxErrors = 200;

    private static string Describe(string file, IReadOnlyList<DocumentError> errors, int omitted)
    {
        var sb = new StringBuilder();
        var count = errors.Count + omitted;
        sb.Append(file).Append(" could not be loaded (").Append(count).Append(count == 1 ? " error):" : " errors):");
        foreach (var e in errors) sb.Append('\n').Append(e);
        if (omitted > 0) sb.Append("\n... and ").Append(omitted).Append(omitted == 1 ? " more error" : " more errors").Append(", not listed.");
        return sb.ToString();
    }
}
