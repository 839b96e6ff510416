/*
 * Runs AimingMaskCheck on real and on made-up input. One test turns the templates listed by the
 * content store into documents inside a headless run and expects no faults. The other builds three
 * bare objects by hand and expects the exact text of one fault, which shows that the check can
 * fail at all. Each creates its own runner and installs the game content before it makes or loads
 * objects.
 */
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;
using static Quarrow.Game.Tests.Player.AimingMaskCheck;

namespace Quarrow.Game.Tests.Player;

public class AimingMaskTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    [Fact]
    public void Every_aiming_mask_in_the_content_sees_every_layer_its_side_can_hurt()
    {
        // Masks in one document are compared with targets in another, so the whole list goes into
        // a single call; checking template by template would miss those pairs.
        var documents = new List<Document>();
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, Content);
        foreach (var path in Content.List("templates", ".json"))
        {
            documents.Add(new Document(path, Enemies.Bosses.SceneDataCheck.Hierarchy(loader.Template(path))));
        }
        var faults = Check(documents);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_gun_holder_blind_to_the_boss_layer_is_named_with_the_boss_it_misses()
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, Content);
        var holder = new GameObject("GunHolder");
        holder.AddComponent<AttackController>().whatIsEnemy = Layers.Mask("Enemy");
        var grunt = new GameObject("Grunt") { Layer = Layers.NameToLayer("Enemy") };
        grunt.AddComponent<Enemy>();
        var boss = new GameObject("Captain") { Layer = Layers.NameToLayer("Boss") };
        boss.AddComponent<Enemy>();
        var faults = Check(new[]
        {
            new Document("player.json", new[] { holder }),
            new Document("grunt.json", new[] { grunt }),
            new Document("captain.json", new[] { boss }),
        });
        // The mask holds the Enemy layer alone, so the grunt adds no fault and the captain's layer
        // is the one left out.
        Assert.Equal("player.json: 'GunHolder' AttackController.whatIsEnemy: leaves out layer \"Boss\" of captain.json: 'Captain'", Assert.Single(faults));
    }
}
