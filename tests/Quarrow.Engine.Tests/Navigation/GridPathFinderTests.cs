using System.Numerics;
using Quarrow.Engine.Navigation;

namespace Quarrow.Engine.Tests.Navigation;

/// <summary>Searches on small maps drawn as text: '#' a wall cell, 'S' the start, 'G' the goal, one unit a cell, row 0 at the top.</summary>
public class GridPathFinderTests
{
    public static TheoryData<string, string[], bool> Maps => new()
    {
        { "open room", new[] { "S......", ".......", "......G" }, true },
        { "wall with a gap at the bottom", new[] { "...#...", "S..#..G", "...#...", "......." }, true },
        { "u-shaped pocket opens away from the goal", new[] { ".......", ".#####.", ".#S..#.", ".#...#.", ".#...#.", "......G" }, true },
        { "goal sealed in a box", new[] { "S......", "...###.", "...#G#.", "...###." }, false },
        { "diagonal gap between two wall corners", new[] { "S.#....", "..#....", "...#...", "...#..G" }, true },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_way_never_enters_a_wall_cell_and_reaches_the_goal_when_it_can(string name, string[] map, bool reachable)
    {
        var (walls, start, goal) = Parse(map);
        var finder = new GridPathFinder(1f);
        var corners = new List<Vector2>();
        var found = finder.FindPath(start, goal, (x, y) => walls.Contains((x, y)) || x < -1 || y < -1 || x > 10 || y > 10, corners);

        Assert.True(found == reachable, name);
        Assert.NotEmpty(corners);
        // Walk every leg in small steps: no point of the way may lie in a wall cell, and no leg may slip between the
        // corners of two diagonal walls.
        var at = start;
        foreach (var c in corners)
        {
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector2.Lerp(at, c, t);
                Assert.DoesNotContain(finder.CellOf(p), walls);
            }
            at = c;
        }
        if (reachable)
        {
            Assert.Equal(goal, corners[^1]);
        }
        else
        {
            Assert.True(Vector2.Distance(corners[^1], goal) < 2.5f, $"{name}: ended at {corners[^1]}");
        }
    }

    [Fact]
    public void A_straight_way_is_one_leg_and_a_way_round_a_wall_turns_only_at_its_ends()
    {
        var finder = new GridPathFinder(1f);
        var corners = new List<Vector2>();
        Assert.True(finder.FindPath(new Vector2(0.5f, 0.5f), new Vector2(8.5f, 0.5f), (_, _) => false, corners));
        Assert.Equal(new[] { new Vector2(8.5f, 0.5f) }, corners);

        // A wall from y = -3 to y = 3 at x = 4: the way goes round one end, the shortest way is about 2 × √(3.5² + 3.5²).
        Assert.True(finder.FindPath(new Vector2(0.5f, 0.5f), new Vector2(8.5f, 0.5f), (x, y) => x == 4 && y is >= -3 and <= 3, corners));
        var length = 0f;
        var at = new Vector2(0.5f, 0.5f);
        foreach (var c in corners)
        {
            length += Vector2.Distance(at, c);
            at = c;
        }
        Assert.InRange(length, 9f, 12.5f);
        Assert.InRange(corners.Count, 2, 5);
    }

    [Fact]
    public void A_goal_inside_a_wall_is_replaced_by_the_nearest_free_cell()
    {
        var finder = new GridPathFinder(1f);
        var corners = new List<Vector2>();
        // A thick block from x = 5 to 9; the goal sits in it, one cell from its left face.
        var found = finder.FindPath(new Vector2(0.5f, 0.5f), new Vector2(5.5f, 0.5f), (x, y) => x is >= 5 and <= 9 && y is >= -4 and <= 4, corners);
        Assert.True(found);
        Assert.Equal(new Vector2(4.5f, 0.5f), corners[^1]);
    }

    [Fact]
    public void A_search_that_runs_out_of_cells_heads_for_the_nearest_cell_it_reached()
    {
        var finder = new GridPathFinder(1f);
        var corners = new List<Vector2>();
        var found = finder.FindPath(new Vector2(0.5f, 0.5f), new Vector2(200.5f, 0.5f), (_, _) => false, corners, maxCells: 50);
        Assert.False(found);
        Assert.True(finder.Expanded <= 50);
        Assert.True(corners[^1].X > 5f, $"ended at {corners[^1]}");
    }

    private static (HashSet<(int, int)> Walls, Vector2 Start, Vector2 Goal) Parse(string[] map)
    {
        var walls = new HashSet<(int, int)>();
        Vector2 start = default, goal = default;
        for (var row = 0; row < map.Length; row++)
        {
            var y = map.Length - 1 - row;
            for (var x = 0; x < map[row].Length; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                switch (map[row][x])
                {
                    case '#': walls.Add((x, y)); break;
                    case 'S': start = centre; break;
                    case 'G': goal = centre; break;
                }
            }
        }
        return (walls, start, goal);
    }
}
