using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Interaction;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>The captain's log in the cabin stands a row out from the wall: walked into, it stops the player within reach.</summary>
public sealed class CaptainLogDeskTests
{
    public static TheoryData<float, float, float, float> Approaches => new()
    {
        // start (from the log's feet) -> walking direction
        { 0f, -1.6f, 0f, 1f },     // from the cabin below
        { 1.6f, -0.1f, -1f, 0f },  // along the wall from the servers' side
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Walking_into_the_log_stops_the_player_at_it_with_its_prompt_up(float dx, float dy, float wx, float wy)
    {
        using var run = new HeadlessRunner(seed: 5);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Level17");
        // Past the opening fade and the bars' slide-in, as a player starts walking.
        run.StepSeconds(2f);
        var log = run.Find("CaptainLog");
        var at = log.Transform.Position;
        var player = run.Find<PlayerController>();
        player.Transform.Position = new Vector3(at.X + dx, at.Y + dy, 0f);
        run.Input.SetControllers("Keyboard").SetAxis("Horizontal", wx).SetAxis("Vertical", wy);
        // Frame by frame, the feet (the player's solid circle, a quarter unit above his position) never stand on the
        // console's picture, one unit wide and 20 pixels high above its feet, past its bottom two pixels.
        for (var frame = 0; frame < 60; frame++)
        {
            run.Step();
            var feet = new Vector2(player.Transform.Position.X, player.Transform.Position.Y + 0.25f);
            var inside = MathF.Abs(feet.X - at.X) < 0.5f && feet.Y > at.Y + 0.125f && feet.Y < at.Y + 1.25f;
            Assert.False(inside, $"frame {frame}: the player stands on the log at {feet}, the log at {at}");
        }
        Assert.True(log.GetComponent<IteractController>()!.arrowCreated, $"the log's prompt is not up with the player at {player.Transform.Position}");
    }
}
