namespace Quarrow.Engine.Storage;

/// <summary>
/// Moves a file the game cannot use out of the way before anything is written over it, so the player (or whoever
/// helps them) can still look at it. Each damaged copy is kept: the first as NAME.bad, later ones as NAME.bad.2,
/// NAME.bad.3 and so on, never one over another.
/// </summary>
public static class KeptAside
{
    public const string Suffix = ".bad";

    /// <summary>Moves <paramref name="path"/> to the first free kept-aside name and returns that name.</summary>
    /// <exception cref="IOException">The file could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not allow it.</exception>
    public static string Move(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = NameFor(path, n);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                // Without overwrite a name taken between the test and the move fails instead of being replaced.
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
            }
        }
    }

    /// <summary>The <paramref name="n"/>th kept-aside name of <paramref name="path"/>, counting from 1.</summary>
    public static string NameFor(string path, int n) =>
        n <= 1 ? path + Suffix : path + Suffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
