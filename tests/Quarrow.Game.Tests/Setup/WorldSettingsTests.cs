/*
 * Checks the world settings and the layer masks that depend on them. The first test installs the
 * real content and reads the layers, collision matrix and sorting layers it leaves in the
 * simulation; the second gives faulty JSON straight to the parser; the third loads a one-object
 * scene to see how a mask field is read.
 */
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Setup;

public class WorldSettingsTests
{
    [Fact]
    public void The_game_world_names_its_layers_orders_sorting_layers_and_keeps_shots_off_their_own_side()
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        Assert.Equal(13, Layers.NameToLayer("Doors"));
        var matrix = run.Simulation.Physics().Matrix;
        int L(string n) => Layers.NameToLayer(n);
        // Shots pass through their own side but must still meet the other side and the walls; the
        // positive checks catch a matrix that ignores too much.
        Assert.False(matrix.Collides(L("PlayerBullets"), L("Player")));
        Assert.False(matrix.Collides(L("EnemyBullets"), L("Enemy")));
        Assert.True(matrix.Collides(L("PlayerBullets"), L("Enemy")));
        Assert.True(matrix.Collides(L("EnemyBullets"), L("Player")));
        Assert.True(matrix.Collides(L("PlayerBullets"), L("Walls")));
        var sorting = Display.Of(run.Simulation).SortingLayers;
        Assert.True(sorting.RankOf("PlayerText") > sorting.RankOf("PlayerAndEnemy"));
        Assert.True(sorting.RankOf("PlayerAndEnemy") > sorting.RankOf("WorldObjects"));
    }

    /// <summary>
    /// The cases are a layer number out of range (40), one number used by two names, an ignored
    /// pair with an unknown layer, missing sections and text that is not JSON. The last two ask
    /// just for the file name in the message.
    /// </summary>
    [Theory]
    [InlineData("""{"layers":{"A":40},"sortingLayers":[],"ignoredPairs":[]}""", "layers run from 0")]
    [InlineData("""{"layers":{"A":3,"B":3},"sortingLayers":[],"ignoredPairs":[]}""", "given twice")]
    [InlineData("""{"layers":{"A":3},"sortingLayers":[],"ignoredPairs":[["A","Z"]]}""", "no layer 'Z'")]
    [InlineData("""{"layers":{"A":3}}""", "world.json")]
    [InlineData("""not json""", "world.json")]
    public void A_faulty_world_file_is_refused_with_the_reason(string json, string expected)
    {
        var e = Assert.Throws<ContentFormatException>(() => WorldSettings.Parse(json, "world.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A mask has one bit per layer: 8448 is 8192 + 256, bits 13 and 8, which are Doors and Walls.
    /// A bare number is accepted, but a number inside the list is refused.
    /// </summary>
    [Theory]
    [InlineData("""["Walls", "Doors"]""", "Walls,Doors", null)]
    [InlineData("""["Enemy"]""", "Enemy", null)]
    [InlineData("""[]""", "", null)]
    [InlineData("8448", "Walls,Doors", null)]
    [InlineData("""["Wals"]""", "", "there is no layer named 'Wals'")]
    [InlineData("""[8]""", "", "lists layer names")]
    [InlineData("\"Walls\"", "", "a list of layer names")]
    public void A_layer_mask_is_written_as_the_names_of_its_layers_or_as_a_number(string written, string layers, string? fault)
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, ContentStore.FindDefault());
        var json = $$"""{ "objects": [ { "name": "Walker", "components": [ { "type": "NavigationAgent", "wallLayers": {{written}} } ] } ] }""";
        if (fault != null)
        {
            var e = Assert.Throws<Engine.Documents.DocumentException>(() => loader.LoadInto(run.Simulation, "scenes/Test", json));
            // The message must lead the author to the object, component and field, not just state
            // the fault.
            Assert.Contains("'Walker' NavigationAgent.wallLayers", e.Message, StringComparison.Ordinal);
            Assert.Contains(fault, e.Message, StringComparison.Ordinal);
            return;
        }
        var agent = loader.LoadInto(run.Simulation, "scenes/Test", json)[0].GetComponent<Engine.Navigation.NavigationAgent>()!;
        // Splitting an empty string gives one empty name rather than none, so the empty mask is
        // handled apart.
        var expected = layers.Length == 0 ? 0 : Layers.Mask(layers.Split(','));
        Assert.Equal(expected, agent.wallLayers.Value);
    }
}
