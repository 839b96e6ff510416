using Quarrow.Engine.Content;
using Quarrow.Tools.ContentPreview;

namespace Quarrow.Game.Tests.Maps;

/// <summary>The map editor's tileset in content/levels is the one the sprites make, so Tiled shows what the game draws.</summary>
public sealed class TilesetContentTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    private static string Levels(string name) => Path.Combine(Content.Root, "levels", name);

    [Fact]
    public void The_committed_tileset_and_its_picture_are_what_the_sprites_give_now()
    {
        var committed = File.ReadAllText(Levels("tiles.tsj"));
        var sheet = TilesetSheet.Make(new AssetLibrary(Content), committed);
        const string fix = "regenerate it: dotnet run --project tools/ContentPreview -- tileset content/levels";
        Assert.True(sheet.Tsj == committed, $"content/levels/tiles.tsj is out of step with the tile sprites; {fix}");
        var (w, h, rgba) = PngPixels.Read(File.ReadAllBytes(Levels("tiles.png")));
        Assert.True((w, h) == (sheet.Width, sheet.Height) && rgba.AsSpan().SequenceEqual(sheet.Rgba), $"content/levels/tiles.png is out of step with the tile sprites; {fix}");
    }

    [Fact]
    public void A_tile_keeps_its_id_when_sprites_are_added_and_a_removed_sprite_leaves_its_place_empty()
    {
        var library = new AssetLibrary(Content);
        var now = TilesetSheet.Make(library, null);
        // An earlier tileset in which id 0 was a sprite since removed and id 1 was the wall top.
        const string earlier = """
            { "tilecount": 2, "tiles": [
              { "id": 0, "properties": [ { "name": "sprite", "type": "string", "value": "sprites/gone" } ] },
              { "id": 1, "properties": [ { "name": "sprite", "type": "string", "value": "sprites/wall_top" } ] } ] }
            """;
        var kept = TilesetSheet.Make(library, earlier);
        Assert.DoesNotContain("sprites/gone", kept.Tsj, StringComparison.Ordinal);
        Assert.Contains("{ \"id\": 1, \"properties\": [{ \"name\": \"sprite\", \"type\": \"string\", \"value\": \"sprites/wall_top\" }] }", kept.Tsj, StringComparison.Ordinal);
        Assert.DoesNotContain("{ \"id\": 0,", kept.Tsj, StringComparison.Ordinal);
        // Every sprite is there once; the empty place pushes the next id to give one further. The count of tiles
        // stays at the room kept, so a second tileset of a map keeps its ids.
        var sprites = CountTiles(now.Tsj);
        Assert.Equal(sprites, CountTiles(kept.Tsj));
        Assert.Contains($"\"value\": {sprites + 1} }}", kept.Tsj, StringComparison.Ordinal);
        Assert.Contains($"\"tilecount\": {TilesetSheet.Capacity},", kept.Tsj, StringComparison.Ordinal);
        // Made again from itself, nothing moves, and a sprite gone since leaves its id empty for good.
        Assert.Equal(kept.Tsj, TilesetSheet.Make(library, kept.Tsj).Tsj);
        var withGap = kept.Tsj.Replace("\"sprites/wall_top\"", "\"sprites/removed_since\"", StringComparison.Ordinal);
        var again = TilesetSheet.Make(library, withGap).Tsj;
        Assert.DoesNotContain("{ \"id\": 1,", again, StringComparison.Ordinal);
        Assert.Contains($"{{ \"id\": {sprites + 1}, \"properties\": [{{ \"name\": \"sprite\", \"type\": \"string\", \"value\": \"sprites/wall_top\" }}] }}", again, StringComparison.Ordinal);
    }

    [Fact]
    public void The_committed_objects_tileset_names_every_placeable_template_and_shows_its_picture()
    {
        var committed = File.ReadAllText(Levels("objects.tsj"));
        var sheet = ObjectsSheet.Make(Content, committed);
        const string fix = "regenerate it: dotnet run --project tools/ContentPreview -- tileset content/levels";
        Assert.True(sheet.Tsj == committed, $"content/levels/objects.tsj is out of step with the templates; {fix}");
        var (w, h, rgba) = PngPixels.Read(File.ReadAllBytes(Levels("objects.png")));
        Assert.True((w, h) == (sheet.Width, sheet.Height) && rgba.AsSpan().SequenceEqual(sheet.Rgba), $"content/levels/objects.png is out of step with the templates; {fix}");
        foreach (var type in new[] { "player", "station/door", "station/locker", "level/levelEnd", "enemies/crewGuard" })
        {
            Assert.Contains($"\"type\": \"{type}\"", committed, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("\"type\": \"station/arrow\"", committed, StringComparison.Ordinal);
    }

    private static int CountTiles(string tsj) => tsj.Split("\"name\": \"sprite\"").Length - 1;
}
