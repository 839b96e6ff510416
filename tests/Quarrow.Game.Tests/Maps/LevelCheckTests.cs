/*
 * Tests the search of LevelCheck on maps small enough to follow by hand. MapRig loads a map given
 * as rows of characters plus placed objects, and LevelCheck.Run returns the problems it finds as
 * sentences, an empty list meaning the level can be finished. Most cases use the simple components
 * CheckDoor, CheckConsole and CheckEnd, whose names are handed to the check; the last test repeats
 * the door search with the game's own templates.
 */
using Quarrow.Tools.ContentCheck;
using System.Text.Json.Nodes;

namespace Quarrow.Game.Tests.Maps;

/// <summary>The level check's search on small maps: doors and their consoles, the way to the end, station objects, texts.</summary>
public sealed class LevelCheckTests : IDisposable
{
    /// <summary>
    /// The check finds components by type name, so nameof keeps these names in step with the
    /// classes when they are renamed.
    /// </summary>
    private static readonly LevelCheck.Names Names = new(nameof(CheckDoor), nameof(CheckConsole), nameof(CheckEnd));

    private static readonly Dictionary<string, HashSet<string>> Languages = new()
    {
        ["English"] = new() { "msg_ok" },
        ["French"] = new() { "msg_ok" },
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own rig,
    /// which Dispose releases.
    /// </summary>
    private readonly MapRig rig = new();

    public LevelCheckTests()
    {
        // The templates name these types as text, so the loader must know them before a map that
        // uses the templates is loaded.
        foreach (var t in new[] { typeof(CheckDoor), typeof(CheckConsole), typeof(CheckEnd) }) rig.Loader.Types.Add(t);
        // The box is 1 by 1 and raised by half its height, so a door placed on the bottom edge of
        // a cell fills exactly that cell. Door therefore uses y = 3, the lower edge of row 2, and
        // closes the doorway there.
        rig.Files["templates/test/door.json"] = """{ "name": "Door", "layer": "Doors", "components": [ { "type": "CheckDoor", "gateLocked": true }, { "type": "BoxCollider", "Size": [1, 1], "Offset": [0, 0.5] } ] }""";
        rig.Files["templates/test/console.json"] = """{ "name": "Console", "components": [ { "type": "CheckConsole", "iteractObject": "gateUnlocker" } ] }""";
        rig.Files["templates/test/locker.json"] = """{ "name": "Locker", "components": [ { "type": "CheckConsole", "iteractObject": "locker" } ] }""";
        rig.Files["templates/test/end.json"] = """{ "name": "End", "components": [ { "type": "CheckEnd" }, { "type": "BoxCollider", "Size": [1, 1], "IsTrigger": true } ] }""";
    }

    public void Dispose() => rig.Dispose();

    // Three rooms in a row, joined by doorways at x = 5 and x = 10 of the middle row.
    private static readonly string[] Rooms =
    {
        "################",
        "#....#....#....#",
        "#..............#",
        "#....#....#....#",
        "################",
    };

    /// <summary>
    /// Row 2 is the middle row, the only one with doorways, and x = 1.5 is in the first room.
    /// </summary>
    private static JsonObject Player => TestMaps.Point(1, "Player", "player", 1.5, 2.5);

    // Objects stand at a cell's middle: x + 0.5 across, row + 0.5 down from the top.
    private static JsonObject Door(int id, int number, int x, bool locked = true) =>
        TestMaps.Point(id, $"Door{number}", "test/door", x + 0.5, 3, ("gateNumber", "int", number), ("gateLocked", "bool", locked));

    /// <summary>
    /// Consoles stand in row 1 by default, beside the path through the middle row.
    /// </summary>
    private static JsonObject Console(int id, string name, int opens, int x, int row = 1) =>
        TestMaps.Point(id, name, "test/console", x + 0.5, row + 0.5, ("gateToOpen", "int", opens));

    private static JsonObject End(int x) => TestMaps.Point(9, "End", "test/end", x + 0.5, 2.5);

    private List<string> Check(string[] rows, params JsonObject[] objects)
    {
        rig.Load(TestMaps.Rows(rows, objects));
        rig.Run.Step();
        return LevelCheck.Run(rig.Run.Simulation, Names, needsEnd: true, Languages);
    }

    [Fact]
    public void Doors_opened_one_after_the_other_by_consoles_in_the_rooms_before_them_lead_to_the_end()
    {
        // C1 in the first room opens door 1 at x = 5; C2 at x = 7 is then within reach and opens
        // door 2 at x = 10, which frees the way to the end at x = 13.
        var problems = Check(Rooms, Player, Door(2, 1, 5), Door(3, 2, 10), Console(4, "C1", 1, 2), Console(5, "C2", 2, 7), End(13));
        Assert.Empty(problems);
    }

    public static TheoryData<string, string> Faults() => new()
    {
        // A console behind the door it opens.
        { "behind", "the locked door 'Door1' (number 1): its console 'C1' cannot be reached before it" },
        // No console names the door.
        { "none", "the locked door 'Door2' (number 2) is opened by no console" },
        // The second console sits behind the second door: the end stays out of reach.
        { "chain", "the level end 'End' cannot be reached" },
        // A locker walled into a room nobody can enter.
        { "sealed", "the station object 'Locker' (locker) cannot be reached" },
    };

    /// <summary>
    /// The first value of each row selects the map below, so a new row in Faults needs a matching
    /// case here; an unknown name throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_that_cannot_be_played_through_names_what_blocks_it(string fixture, string expected)
    {
        var problems = fixture switch
        {
            "behind" => Check(Rooms, Player, Door(2, 1, 5), Console(4, "C1", 1, 7), End(8)),
            "none" => Check(Rooms, Player, Door(2, 1, 5), Door(3, 2, 10), Console(4, "C1", 1, 2), End(13)),
            "chain" => Check(Rooms, Player, Door(2, 1, 5), Door(3, 2, 10), Console(4, "C1", 1, 2), Console(5, "C2", 2, 12), End(13)),
            "sealed" => Check(
                new[] { "###########", "#....#.#..#", "#....###..#", "#.........#", "###########" },
                Player, TestMaps.Point(6, "Locker", "test/locker", 6.5, 1.5), End(8)),
            _ => throw new ArgumentException(fixture),
        };
        // Looks for one problem by its beginning and allows others, since one blockage can cause
        // several: in "behind" the end at x = 8 also lies past the locked door.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unlocked_door_lets_the_player_through_and_a_missing_end_or_text_is_reported()
    {
        // C1 stands in the middle room, so it can be reached only through the unlocked door. It
        // opens number 3, which no door has, and that alone is not reported.
        var problems = Check(Rooms, Player, Door(2, 1, 5, locked: false),
            TestMaps.Point(4, "C1", "test/console", 7.5, 1.5, ("gateToOpen", "int", 3), ("messageTextKey", "string", "msg_nowhere")));
        // Compares the whole list, so the order counts too: the missing end first, then the
        // unknown key once per language.
        Assert.Equal(new[]
        {
            "the level has no level end",
            "the text key 'msg_nowhere' of 'C1' CheckConsole.messageTextKey is missing in English",
            "the text key 'msg_nowhere' of 'C1' CheckConsole.messageTextKey is missing in French",
        }, problems);
    }

    /// <summary>
    /// Row 5.5 puts the console in the lower room with the player, so nothing is wrong and the
    /// expected text is empty. Row 1.5 puts it in the upper room, behind the door it opens.
    /// </summary>
    [Theory]
    [InlineData(5.5, "")]
    [InlineData(1.5, "the locked door 'Door1' (number 1): its console 'C1' cannot be reached before it")]
    public void The_games_own_door_and_console_are_read_as_the_stand_ins_are(double consoleRow, string expected)
    {
        string[] rows = { "##########", "#........#", "#........#", "####..####", "#........#", "#........#", "##########" };
        // The door's position is the middle of its bottom edge: between cells 4 and 5, under row 3.
        rig.Load(TestMaps.Rows(rows,
            TestMaps.Point(1, "Player", "player", 2.5, 5.5),
            TestMaps.Point(2, "Door1", "station/door", 5, 4, ("gateNumber", "int", 1), ("gateLocked", "bool", true)),
            TestMaps.Point(3, "C1", "station/gateUnlocker", 7.5, consoleRow, ("gateToOpen", "int", 1)),
            TestMaps.Rect(4, "Exit", "level/levelEnd", 6, 1, 2, 1)));
        rig.Run.Step();
        // No languages are passed, so no text key can be reported as missing and only the search
        // for a way through is tested.
        var problems = LevelCheck.Run(rig.Run.Simulation, LevelCheck.Names.Game, needsEnd: true, new Dictionary<string, HashSet<string>>());
        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }
}
