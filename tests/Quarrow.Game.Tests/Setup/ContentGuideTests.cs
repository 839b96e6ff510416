using System.Text.RegularExpressions;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// The content guide's examples are what a content author copies: every component they name exists, and every field
/// they write is one that component's documents can set.
/// </summary>
public partial class ContentGuideTests
{
    private static readonly string Guide = File.ReadAllText(ContentStore.FindDefault().Locate("README.md")!);

    // A component entry with plain values: { "type": "Name", "field": value, ... }, nothing nested in braces.
    [GeneratedRegex("""\{\s*"type":\s*"([A-Za-z]+)"([^{}]*)\}""")]
    private static partial Regex ComponentEntry();

    [GeneratedRegex("""(?:^|[,\s])"([A-Za-z][A-Za-z0-9]*)"\s*:""")]
    private static partial Regex Key();

    // A row of the value table: | kind | how | `"field": value` |
    [GeneratedRegex("""^\|[^|]+\|[^|]+\|\s*`"([A-Za-z][A-Za-z0-9]*)":""", RegexOptions.Multiline)]
    private static partial Regex TableExample();

    [Fact]
    public void Every_component_and_field_the_guide_writes_exists()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var faults = new List<string>();
        var seen = 0;
        foreach (Match m in ComponentEntry().Matches(Guide))
        {
            seen++;
            var type = loader.Types.Find(m.Groups[1].Value, out _);
            if (type == null)
            {
                faults.Add($"no component '{m.Groups[1].Value}': {m.Value}");
                continue;
            }
            foreach (Match k in Key().Matches(m.Groups[2].Value))
            {
                var name = k.Groups[1].Value;
                if (name is "index" || IsValueInside(m.Groups[2].Value, k.Index)) continue;
                if (DataMembers.Find(type, name) == null) faults.Add($"{type.Name} has no field '{name}': {m.Value}");
            }
        }
        var components = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is "Quarrow.Game" or "Quarrow.Engine")
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .ToList();
        foreach (Match m in TableExample().Matches(Guide))
        {
            seen++;
            var name = m.Groups[1].Value;
            if (!components.Any(t => DataMembers.Find(t, name) != null)) faults.Add($"no component has a field '{name}' (value table)");
        }
        Assert.True(seen > 20, "the guide's examples were not found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A key inside a string or a list of the entry (a reference's "object") is not a field of the component.
    private static bool IsValueInside(string body, int at)
    {
        var depth = 0;
        for (var i = 0; i < at; i++)
        {
            if (body[i] == '[') depth++;
            else if (body[i] == ']') depth--;
        }
        return depth > 0;
    }
}
