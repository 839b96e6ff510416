using Quarrow.Engine.Content;
using Quarrow.Tools.ContentCheck;

// Checks content files as the game reads them and names the file and object (or line) of each fault.
//   dotnet run --project tools/ContentCheck -- [FILE...]      (no file: all of content/)
var content = ContentStore.FindDefault();
var files = new List<string>();
foreach (var arg in args)
{
    // A file may be named from the current folder or from the content folder.
    var full = Path.GetFullPath(arg);
    var relative = full.StartsWith(content.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        ? Path.GetRelativePath(content.Root, full).Replace('\\', '/')
        : arg.Replace('\\', '/');
    if (!File.Exists(Path.Combine(content.Root, relative)))
    {
        Console.Error.WriteLine($"{arg}: there is no such file in {content.Root}");
        return 2;
    }
    files.Add(relative);
}
if (files.Count == 0) files.AddRange(ContentChecks.AllFiles(content));
var faults = 0;
foreach (var file in files)
{
    var found = ContentChecks.Check(content, file);
    foreach (var f in found) Console.WriteLine(f);
    faults += found.Count;
}
Console.WriteLine($"{files.Count} file(s) checked, {faults} fault(s).");
return faults == 0 ? 0 : 1;
