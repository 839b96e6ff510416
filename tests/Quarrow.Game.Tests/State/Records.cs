/*
 * Renders stored members as text and compares the texts, so a failed assertion shows the member's
 * name with both values.
 */
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.State;

/// <summary>Compares records member by member, lists by their entries.</summary>
public static class Records
{
    /// <summary>
    /// Null and an empty list give different texts, "null" and "[]", and "R" keeps floats that
    /// differ only slightly apart.
    /// </summary>
    public static string Describe(object? v) => v switch
    {
        null => "null",
        bool[] a => "[" + string.Join(",", a) + "]",
        int[] a => "[" + string.Join(",", a) + "]",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    public static void AssertSame(PlayerData expected, PlayerData actual)
    {
        foreach (var (name, _) in SaveStream.Members)
        {
            Assert.Equal($"{name}={Describe(SaveStream.Value(expected, name))}", $"{name}={Describe(SaveStream.Value(actual, name))}");
        }
    }
}
