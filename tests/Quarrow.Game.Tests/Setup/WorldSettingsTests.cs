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
        Assert.False(matrix.Collides(L("PlayerBullets"), L("Player")));
        Assert.False(matrix.Collides(L("EnemyBullets"), L("Enemy")));
        Assert.True(matrix.Collides(L("PlayerBullets"), L("Enemy")));
        Assert.True(matrix.Collides(L("EnemyBullets"), L("Player")));
        Assert.True(matrix.Collides(L("PlayerBullets"), L("Walls")));
        var sorting = Display.Of(run.Simulation).SortingLayers;
        Assert.True(sorting.RankOf("PlayerText") > sorting.RankOf("PlayerAndEnemy"));
        Assert.True(sorting.RankOf("PlayerAndEnemy") > sorting.RankOf("WorldObjects"));
    }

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
}
