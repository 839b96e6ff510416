using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Enemies;
using Quarrow.Game.Level;
using Quarrow.Game.Maps;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Maps;

/// <summary>The sample level of content/levels, loaded as the game loads a level scene.</summary>
public sealed class SampleLevelTests : IDisposable
{
    private readonly HeadlessRunner run = new(seed: 5);

    public SampleLevelTests()
    {
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("MapSample");
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_map_brings_the_player_the_guards_and_the_start_point_the_interface_names()
    {
        var player = run.Find<PlayerController>();
        // The editor's (4.5, 5.5) cells from the top left of a 19-row map.
        Assert.Equal(new Vector2(4.5f, 13.5f), new Vector2(player.Transform.Position.X, player.Transform.Position.Y));
        Assert.Same(run.Find("LevelStart"), run.Find<LevelManager>().levelStartPoint);
        // Read before the level manager sets every guard's health for the level.
        Assert.Equal(60, run.Find("Guard2").GetComponent<Enemy>()!.healthPoints);
        Assert.Equal(3, run.Find("Map").GetComponentsInChildren<TileLayerRenderer>().Count);
        run.Step(30);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_camera_keeps_a_map_smaller_than_the_view_in_the_middle_of_it()
    {
        run.Step(40);
        var camera = run.Find<CameraControl>().Transform.Position;
        Assert.Equal(new Vector2(16f, 9.5f), new Vector2(camera.X, camera.Y));
    }
}
