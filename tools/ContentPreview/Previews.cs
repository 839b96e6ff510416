/*
 * Renders the game's assets into files that a person can look at or listen to. Each method takes
 * what it needs from the AssetLibrary, writes its results into outDir and prints a line for what
 * it wrote; the methods share no state and can run in any order. Pictures are composed on a Canvas
 * in two steps, first measuring the layout and then drawing with the same gaps and cell sizes, so
 * a change to one step must be made in the other. Saving a picture creates no folder, so outDir
 * must exist.
 */
using Quarrow.Engine.Content;

namespace Quarrow.Tools.ContentPreview;

public static class Previews
{
    public static void Sprites(AssetLibrary library, string outDir, int scale)
    {
        foreach (var path in library.All(AssetLibrary.SpriteFolder, ".sprite"))
        {
            var sheet = library.SpriteSheet(path);
            const int gap = 3;
            // Still pictures are laid out in a grid, animations one to a row with their frames side by side.
            var rows = new List<List<Sprite>>();
            // Collects single-frame sprites until there are eight. The full list itself goes into
            // rows, so a new list has to be started rather than the old one cleared.
            var stills = new List<Sprite>();
            foreach (var a in sheet.Animations)
            {
                if (a.Frames.Count == 1)
                {
                    stills.Add(a.Frames[0]);
                    if (stills.Count == 8) { rows.Add(stills); stills = new(); }
                    continue;
                }
                // Closes a part-filled row of stills before an animation, which keeps the rows in
                // the sheet's own order.
                if (stills.Count > 0) { rows.Add(stills); stills = new(); }
                rows.Add(a.Frames.ToList());
            }
            if (stills.Count > 0) rows.Add(stills);
            // Each frame brings the gap to its right and one more gap stands at the left edge: two
            // frames 16 wide at scale 2 need (19 + 19) * 2 + 6 = 82 pixels. Max throws on an empty
            // list, so a sheet must have at least one animation.
            var width = rows.Max(r => r.Sum(f => (f.Width + gap) * scale)) + gap * scale;
            var height = rows.Sum(r => (r.Max(f => f.Height) + gap) * scale) + gap * scale;
            var canvas = new Canvas(width, height);
            canvas.Fill(0, 0, width, height, 0x20, 0x22, 0x2a);
            var y = gap * scale;
            foreach (var row in rows)
            {
                var x = gap * scale;
                foreach (var f in row)
                {
                    // The checker goes down first, so it shows through where the frame is
                    // transparent.
                    canvas.Checker(x, y, f.Width * scale, f.Height * scale, 2 * scale);
                    canvas.Draw(f, x, y, scale);
                    x += (f.Width + gap) * scale;
                }
                y += (row.Max(f => f.Height) + gap) * scale;
            }
            // Flattens the asset path into one file name: "sprites/tiles" becomes
            // "sprites_tiles.png", with no subfolder needed.
            var file = Path.Combine(outDir, path.Replace('/', '_') + ".png");
            canvas.Save(file);
            Console.WriteLine($"{file}: {sheet.Animations.Count} sprites, {sheet.Frames.Count()} frames");
        }
    }

    public static void Font(AssetLibrary library, string outDir, int scale)
    {
        foreach (var path in library.All(AssetLibrary.FontFolder, ".font"))
        {
            var font = library.Font(path);
            var glyphs = font.Glyphs.Values.OrderBy(g => g.Codepoint).ToList();
            const int perRow = 32;
            var cell = 14;
            // Rounds up, so 33 glyphs take two rows.
            var rows = (glyphs.Count + perRow - 1) / perRow;
            var samples = new[]
            {
                "THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG 0123456789",
                "the quick brown fox jumps over the lazy dog. (Ammo: 42/100) +15 P -7",
                "Çığ düşmüş; İstanbul'da ŞÖĞÜ. Ça été où? ¿Qué tal? ¡Olá! Ñandú, ação, œuvre",
                "Съешь же ещё этих мягких французских булок. Їжак, Єва, ґанок, І.",
                "他为什么攻击我 发生了什么 噢 我好像在医务室 我是怎么到这里的",
                "我的天啊 所有人都在哪里 打开商店 显示可以加血的界面 显示购买枪的界面",
                "游戏暂停 游戏结束 看视频加血 看视频获得金钱 第二关 观看视频",
                "较低的图形设置 较高的图形设置 返回主界面 这里是护盾呀 ========",
            };
            var sampleWidth = samples.Max(font.MeasureWidth) + 8;
            var width = Math.Max(perRow * cell, sampleWidth) * scale;
            // The 12 spare font pixels are split around the sample lines: 6 above them, which top
            // adds below, and 6 beneath.
            var height = (rows * (font.LineHeight + 2) + samples.Length * font.LineHeight + 12) * scale;
            var canvas = new Canvas(width, height);
            canvas.Fill(0, 0, width, height, 0x18, 0x1c, 0x2c);
            for (var i = 0; i < glyphs.Count; i++)
            {
                var x = (i % perRow) * cell * scale;
                var y = (i / perRow) * (font.LineHeight + 2) * scale;
                // The baseline mark is one output pixel high at any scale and is drawn before the
                // glyph, which therefore covers it where they meet.
                canvas.Fill(x, y + font.Baseline * scale, (cell - 1) * scale, 1, 0x40, 0x30, 0x30);
                canvas.Draw(glyphs[i], x + scale, y, scale, 0xee, 0xf3, 0xf6);
            }
            var top = (rows * (font.LineHeight + 2) + 6) * scale;
            foreach (var s in samples)
            {
                canvas.Text(font, s, 4 * scale, top, scale, 0xf4, 0xc4, 0x30);
                top += font.LineHeight * scale;
            }
            var file = Path.Combine(outDir, path.Replace('/', '_') + ".png");
            canvas.Save(file);
            Console.WriteLine($"{file}: {glyphs.Count} glyphs, line height {font.LineHeight}");

            // the sample lines alone, large, to judge legibility
            var big = scale * 2;
            // sampleWidth already includes 8 font pixels of margin, so with the text starting at 4
            // the longest line has 12 free on its right.
            var lines = new Canvas((sampleWidth + 8) * big, (samples.Length * font.LineHeight + 8) * big);
            lines.Fill(0, 0, lines.Width, lines.Height, 0x18, 0x1c, 0x2c);
            for (var i = 0; i < samples.Length; i++) lines.Text(font, samples[i], 4 * big, (4 + i * font.LineHeight) * big, big, 0xee, 0xf3, 0xf6);
            var sampleFile = Path.Combine(outDir, path.Replace('/', '_') + "_samples.png");
            lines.Save(sampleFile);
            Console.WriteLine(sampleFile);

            // the fixed texts players read on buttons and in the options, large
            string[] fixedTexts = { "较低的图形设置", "较高的图形设置", "看视频加血", "看视频获得金钱", "观看视频", "返回主界面", "游戏暂停", "游戏结束" };
            var s3 = scale * 3;
            // Lines stand two font pixels further apart than the font's line height; the 4 extra
            // leave room above the first line and below the last.
            var phrases = new Canvas((fixedTexts.Max(font.MeasureWidth) + 8) * s3, (fixedTexts.Length * (font.LineHeight + 2) + 4) * s3);
            phrases.Fill(0, 0, phrases.Width, phrases.Height, 0x18, 0x1c, 0x2c);
            for (var i = 0; i < fixedTexts.Length; i++) phrases.Text(font, fixedTexts[i], 4 * s3, (2 + i * (font.LineHeight + 2)) * s3, s3);
            var phraseFile = Path.Combine(outDir, path.Replace('/', '_') + "_fixed.png");
            phrases.Save(phraseFile);
            Console.WriteLine(phraseFile);

            // every glyph outside Latin-1 and Cyrillic, large, in rows of twelve
            var wide = glyphs.Where(g => g.Codepoint >= 0x2E80).ToList();
            if (wide.Count > 0)
            {
                var s4 = scale * 4;
                // Twelve cells of 14 with a margin of 2 on both sides; the row count rounds up, so
                // 13 glyphs make (13 + 11) / 12 = 2 rows.
                var cjk = new Canvas((12 * 14 + 4) * s4, ((wide.Count + 11) / 12 * (font.LineHeight + 2) + 2) * s4);
                cjk.Fill(0, 0, cjk.Width, cjk.Height, 0x18, 0x1c, 0x2c);
                for (var i = 0; i < wide.Count; i++)
                    cjk.Draw(wide[i], (2 + i % 12 * 14) * s4, (1 + i / 12 * (font.LineHeight + 2)) * s4, s4, 0xee, 0xf3, 0xf6);
                var cjkFile = Path.Combine(outDir, path.Replace('/', '_') + "_wide.png");
                cjk.Save(cjkFile);
                Console.WriteLine(cjkFile);
            }
        }
    }

    public static void Sounds(AssetLibrary library, string outDir)
    {
        foreach (var path in library.All(AssetLibrary.SoundFolder, ".sfx"))
        {
            var clip = library.Sound(path);
            var file = Path.Combine(outDir, path.Replace('/', '_') + ".wav");
            WavWriter.Write(file, clip.Samples!, clip.SampleRate);
            // The cast to int comes before Abs because Math.Abs on a short throws for -32768,
            // which a full-scale sample can reach.
            Console.WriteLine($"{file}: {clip.Duration:0.####} s, {clip.Samples!.Length} samples, peak {clip.Samples.Max(s => Math.Abs((int)s))}");
        }
        foreach (var path in library.All(AssetLibrary.MusicFolder, ".music"))
        {
            var track = library.Music(path);
            // Room for twice SampleCount values. Render returns how many it filled, and only that
            // part is written, so unused places do not end up as silence in the file.
            var samples = new short[track.SampleCount * 2];
            var n = track.CreateRenderer().Render(samples);
            var file = Path.Combine(outDir, path.Replace('/', '_') + ".wav");
            WavWriter.Write(file, samples[..n], MusicTrack.SampleRate);
            Console.WriteLine($"{file}: one pass {track.Duration:0.###} s, loop from {track.LoopStart:0.###} s, wrote {n} samples");
        }
    }

    public static void Room(AssetLibrary library, string outDir, int scale)
    {
        var tiles = library.SpriteSheet("sprites/tiles");
        var props = library.SpriteSheet("sprites/props");
        var player = library.SpriteSheet("sprites/player");
        // One letter stands for one 16-pixel tile. The first row sets the picture's width, so the
        // rows must be equally long; a dot leaves the background bare.
        string[] map =
        {
            "TTTTTTTTTTTTTTTTTTTT",
            "WWWWWWWWWDWWWWWWWWWW",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
            "mmmmmmmmmcccccccccc.",
        };
        var w = map[0].Length * 16;
        var h = map.Length * 16;
        var canvas = new Canvas(w * scale, h * scale);
        canvas.Fill(0, 0, w * scale, h * scale, 0x0b, 0x0c, 0x14);
        for (var y = 0; y < map.Length; y++)
        for (var x = 0; x < map[y].Length; x++)
        {
            // Spreads the tile variants by position instead of by chance, so the picture is the
            // same on each run. Along the row y = 2 the values go 1, 3, 0, 2, 4 and repeat, which
            // gives one "b" and one "c" floor in every five medbay tiles.
            var pick = (x * 7 + y * 13) % 5;
            var name = map[y][x] switch
            {
                'T' => "wall_top",
                'W' => pick == 0 ? "wall_medbay_b" : "wall_medbay_a",
                'D' => "wall_medbay_a",
                'm' => pick == 0 ? "floor_medbay_b" : pick == 3 ? "floor_medbay_c" : "floor_medbay_a",
                'c' => pick == 1 ? "floor_corridor_b" : pick == 4 ? "floor_corridor_a" : "floor_corridor_a",
                _ => null,
            };
            if (name != null && tiles.TryGetSprite(name, out var t)) canvas.Draw(t, x * 16 * scale, y * 16 * scale, scale);
        }
        // Puts a sprite's pivot at a point given in tiles from the top left. The pivot's Y counts
        // from the sprite's bottom while rows count from the top, hence 1 - Y: a 16x16 sprite with
        // pivot (0.5, 0) at (6, 6) starts at pixel (88, 80) and stands on row 96. Rounding comes
        // before scaling, so sprites stay on the same pixel grid as the tiles. A name missing from
        // the sheet is skipped.
        void Place(SpriteSheet sheet, string name, float ux, float uy)
        {
            if (!sheet.TryGetSprite(name, out var s)) return;
            var px = (int)MathF.Round(ux * 16 - s.Pivot.X * s.Width);
            var py = (int)MathF.Round(uy * 16 - (1 - s.Pivot.Y) * s.Height);
            canvas.Draw(s, px * scale, py * scale, scale);
        }
        // The door's foot lies at y = 2, the line between wall and floor, and 9.5 is the middle of
        // the "D" column. Later calls draw over earlier ones where sprites overlap.
        Place(props, "door_closed", 9.5f, 2f);
        Place(props, "console", 3.5f, 2.4f);
        Place(props, "medbed", 1.5f, 4.5f);
        Place(props, "crate", 14f, 4f);
        Place(props, "barrel", 15.5f, 4f);
        Place(props, "barrel", 16f, 7.5f);
        Place(player, "player_idle_down", 6f, 6f);
        Place(player, "player_walk_right/1", 8f, 7f);
        Place(player, "player_walk_up/2", 11f, 6f);
        Place(player, "player_walk_left/3", 13f, 8f);
        var file = Path.Combine(outDir, "room.png");
        canvas.Save(file);
        Console.WriteLine(file);
    }

    /// <summary>
    /// For the map editor: every 16x16 tile of the tile sheets in one picture, eight to a row, and a tileset file
    /// that gives each tile a "sprite" property naming the sprite it stands for.
    /// </summary>
    public static void Tileset(AssetLibrary library, string outDir)
    {
        var sheet = TilesetSheet.Write(library, outDir);
        Console.WriteLine($"{Path.Combine(outDir, TilesetSheet.Name)}.png and .tsj: {sheet.Height / TilesetSheet.Tile * TilesetSheet.Columns} places");
        if (sheet.LeftOut.Count > 0) Console.WriteLine($"left out (not a 16x16 still picture): {string.Join(", ", sheet.LeftOut)}");
        // Reads an earlier objects.tsj in outDir before replacing it, so that templates keep their
        // ids; writing to an empty folder numbers them afresh.
        var objects = ObjectsSheet.Write(library.Store, outDir);
        // Counts places, not templates: the 256 kept places make 32 rows, a height of 1536, and
        // 1536 / 48 * 8 is 256 again, empty ones included.
        Console.WriteLine($"{Path.Combine(outDir, ObjectsSheet.Name)}.png and .tsj: {objects.Height / ObjectsSheet.Cell * ObjectsSheet.Columns} places");
    }
}
