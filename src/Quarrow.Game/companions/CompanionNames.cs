namespace Quarrow.Game.Companions;

/// <summary>The text key of each companion's name, shown by the interaction over its head.</summary>
public static class CompanionNames
{
    private static readonly string[] Keys = { "rozure", "rich", "vodavid", "vudur" };

    public static string Key(CompanionName name) => Keys[(int)name];
}
