/*
 * Checks that the camera view stays within a level's bounds, first as plain arithmetic on
 * LevelBounds.Hold and then in the real Arena scene. The second test moves the player into two
 * opposite corners, lets the camera follow and measures the edges of its view.
 */
using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Maps;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Maps;

/// <summary>The camera never shows the void outside a level.</summary>
public sealed class CameraBoundsTests
{
    /// <summary>
    /// Hold takes the wanted centre and half the view size. In a level of 60 by 30 the centre may
    /// lie from 20 to 40 across and from 11.25 to 18.75 up, so (100, 40) becomes (40, 18.75).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 11.25f)]      // a corner: held one half view in from both edges
    [InlineData(30f, 12f, 30f, 12f)]       // the middle: left alone
    [InlineData(100f, 40f, 40f, 18.75f)]   // far beyond the top right
    public void A_view_is_moved_just_far_enough_to_show_only_the_level(float x, float y, float heldX, float heldY)
    {
        var bounds = new LevelBounds { min = Vector2.Zero, max = new Vector2(60f, 30f) };
        Assert.Equal(new Vector2(heldX, heldY), bounds.Hold(new Vector2(x, y), new Vector2(20f, 11.25f)));
    }

    [Fact]
    public void In_the_arena_the_view_stays_inside_the_hall_when_the_player_stands_in_a_corner()
    {
        using var run = new HeadlessRunner(seed: 2);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Arena");
        run.Step(2);
        var player = run.Find<PlayerController>();
        var bounds = run.Find<LevelBounds>();
        Assert.Equal((new Vector2(0f, 0f), new Vector2(46f, 25f)), (bounds.min, bounds.max));
        var camera = run.Find<CameraControl>().GetComponent<Camera>()!;
        foreach (var corner in new[] { new Vector3(1.5f, 1.5f, 0f), new Vector3(44.5f, 23f, 0f) })
        {
            player.Transform.Position = corner;
            // Gives the camera 45 frames to follow the player before its position is read.
            run.Step(45);
            var at = camera.Transform.Position;
            var half = camera.ViewSize / 2f;
            // The centre minus or plus half the view gives an edge. The 0.001 allows for float
            // rounding on the outer side only.
            Assert.InRange(at.X - half.X, bounds.min.X - 0.001f, bounds.max.X);
            Assert.InRange(at.X + half.X, bounds.min.X, bounds.max.X + 0.001f);
            Assert.InRange(at.Y - half.Y, bounds.min.Y - 0.001f, bounds.max.Y);
            Assert.InRange(at.Y + half.Y, bounds.min.Y, bounds.max.Y + 0.001f);
        }
    }
}
