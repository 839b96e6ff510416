using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Interaction;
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
    public void The_map_brings_the_player_the_station_objects_the_guards_and_the_start_point_the_interface_names()
    {
        var player = run.Find<PlayerController>();
        // The editor's (4.5, 6.5) cells from the top left of a 25-row map.
        Assert.Equal(new Vector2(4.5f, 18.5f), new Vector2(player.Transform.Position.X, player.Transform.Position.Y));
        Assert.Same(run.Find("LevelStart"), run.Find<LevelManager>().levelStartPoint);
        // Read before the level manager sets every guard's health for the level.
        Assert.Equal(60, run.Find("Guard2").GetComponent<Enemy>()!.healthPoints);
        Assert.Equal(3, run.Find("Map").GetComponentsInChildren<TileLayerRenderer>().Count);

        var door = run.Find("Door1").GetComponent<Gates>()!;
        Assert.Equal((1, true), (door.gateNumber, door.gateLocked));
        Assert.Equal(1, run.Find("Door1Console").GetComponent<IteractController>()!.gateToOpen);
        Assert.Same(run.Simulation.RequireService<Engine.Documents.DocumentLoader>().Template("templates/station/firstAidKit"),
            run.Find("Locker1").GetComponent<IteractController>()!.objectInLocker);
        // The exit's rectangle, four cells by three, is its trigger.
        Assert.Equal(new Vector2(4f, 3f), run.Find("Exit").GetComponent<BoxCollider>()!.Size);
        var layout = MapLayout.Of(run.Simulation)!;
        Assert.Equal(2, layout.RoomCount);
        Assert.Equal("Exit", layout.Exit!.MapName);
        run.Step(30);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_camera_stays_inside_the_map_while_the_player_stands_in_its_corner()
    {
        run.Step(40);
        var camera = run.Find<CameraControl>().Transform.Position;
        // Half the 40 x 22.5 view in from the map's left and top edges (the map is 44 x 25).
        Assert.Equal(new Vector2(20f, 13.75f), new Vector2(camera.X, camera.Y));
    }
}
