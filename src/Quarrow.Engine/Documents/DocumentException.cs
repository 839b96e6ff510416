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
    public DocumentException(string file, IReadOnlyList<DocumentError> errors)
        : base(Describe(file, errors))
    {
        File = file;
        Errors = errors;
    }

    /// <summary>The document whose load failed; the errors may name the templates it uses.</summary>
    public string File { get; }

    public IReadOnlyList<DocumentError> Errors { get; }

    private static string Describe(string file, IReadOnlyList<DocumentError> errors)
    {
        var sb = new StringBuilder();
        sb.Append(file).Append(" could not be loaded (").Append(errors.Count).Append(errors.Count == 1 ? " error):" : " errors):");
        foreach (var e in errors) sb.Append('\n').Append(e);
        return sb.ToString();
    }
}
