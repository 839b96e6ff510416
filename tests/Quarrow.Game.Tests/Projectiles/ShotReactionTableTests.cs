using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Projectiles;

/// <summary>The one table every receiver reads; each receiver's own reaction tests pin its column.</summary>
public class ShotReactionTableTests
{
    [Fact]
    public void Every_kind_of_shot_has_its_row_so_no_receiver_overlooks_it()
    {
        Assert.All(Enum.GetValues<BulletType>(), t => Assert.True(ShotReactions.Covers(t), $"{t} has no row"));
    }
}
