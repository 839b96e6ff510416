/*
 * Turns the text of a sprite file into a sheet of animations in two passes. Decode first reads the
 * lines into drafts, where each directive or pixel row applies to the sprite named last, and
 * checks what one line can show alone. It then goes through the drafts in file order: Build paints
 * a sprite's own rows into RGBA frames, and Mirror makes a flipped copy from an animation already
 * built. Checks that need the whole sprite, such as equal frame heights and borders that fit, wait
 * for the second pass, so settings may stand before or after the rows.
 */
using System.Numerics;

namespace Quarrow.Engine.Content;

/// <summary>
/// Reads sprite files: named sprites drawn as rows of palette codes ('.' transparent), each with a pivot, optional
/// nine-slice borders and optional further frames. The format is described in content/README.md.
/// </summary>
public static class SpriteSheetDecoder
{
    /// <summary>The frame rate of a sprite whose file gives none.</summary>
    public const float DefaultFramesPerSecond = 8f;

    /// <summary>
    /// What the first pass has gathered about one sprite; Line is kept so that faults found after
    /// reading can still point at the line that named it.
    /// </summary>
    private sealed class Draft
    {
        public required string Name;
        public required int Line;
        public (int X, int Y)? Pivot;
        public SpriteBorder Border;
        public float Fps = DefaultFramesPerSecond;
        public bool Loop = true;
        /// <summary>
        /// Set by 'flip'; the line goes along because a missing source is noticed only in the
        /// second pass.
        /// </summary>
        public (string Source, int Line)? FlipOf;
        /// <summary>
        /// Starts with one empty frame, so rows have a place to go without a 'frame' line and
        /// Frames[^1] exists from the start.
        /// </summary>
        public readonly List<List<(int Line, string Row)>> Frames = new() { new() };
        /// <summary>
        /// Zero until the first row sets it; after that, the rows of all frames must match it.
        /// </summary>
        public int Width;
    }

    /// <summary>Decodes the text of a sprite file; faults throw <see cref="ContentFormatException"/> naming <paramref name="file"/> and the line.</summary>
    public static SpriteSheet Decode(string text, string file, Palette palette)
    {
        var drafts = new List<Draft>();
        Draft? current = null;
        foreach (var line in ContentLines.Read(text, file))
        {
            if (IsRow(line.Text))
            {
                // A row has no sprite of its own to name, so one that comes before any 'sprite'
                // line has nowhere to go.
                if (current == null) throw line.Error("Pixel rows must follow a 'sprite NAME' line.");
                if (current.FlipOf != null) throw line.Error($"Sprite '{current.Name}' is a flipped copy and cannot have rows of its own.");
                AddRow(current, line, palette);
                continue;
            }
            var w = line.Words;
            switch (w[0])
            {
                case "sprite":
                    line.Arguments(w, 1, 1, "a name");
                    if (!IsValidName(w[1])) throw line.Error($"'{w[1]}' is not a sprite name (letters, digits, '_' and '-').");
                    if (drafts.Any(d => d.Name == w[1])) throw line.Error($"Sprite '{w[1]}' is defined twice.");
                    current = new Draft { Name = w[1], Line = line.Number };
                    drafts.Add(current);
                    break;
                case "pivot":
                    // Arg checks the word count before w[2] is read, so a line with too few
                    // numbers gives a format error and not an index error.
                    Require(current, line).Pivot = (line.Integer(Arg(line, w, 2, 2, "X Y", 1), "pivot x"), line.Integer(w[2], "pivot y"));
                    break;
                case "border":
                    line.Arguments(w, 4, 4, "LEFT TOP RIGHT BOTTOM");
                    var b = new SpriteBorder(line.Integer(w[1], "left"), line.Integer(w[2], "top"), line.Integer(w[3], "right"), line.Integer(w[4], "bottom"));
                    if (b.Left < 0 || b.Top < 0 || b.Right < 0 || b.Bottom < 0) throw line.Error("Borders cannot be negative.");
                    Require(current, line).Border = b;
                    break;
                case "fps":
                    var fps = line.Number(Arg(line, w, 1, 1, "frames per second", 1), "fps");
                    if (fps <= 0) throw line.Error("fps must be above zero.");
                    Require(current, line).Fps = fps;
                    break;
                case "once":
                    line.Arguments(w, 0, 0, "nothing");
                    Require(current, line).Loop = false;
                    break;
                case "flip":
                    var d = Require(current, line);
                    // Together with the checks on rows and on 'frame', this keeps a draft either
                    // drawn or mirrored, whichever comes first in the file.
                    if (d.Frames[0].Count > 0) throw line.Error($"Sprite '{d.Name}' already has rows; 'flip' makes a copy instead.");
                    d.FlipOf = (Arg(line, w, 1, 1, "the name of the sprite to mirror", 1), line.Number);
                    break;
                case "frame":
                    line.Arguments(w, 0, 0, "nothing");
                    var f = Require(current, line);
                    if (f.FlipOf != null) throw line.Error($"Sprite '{f.Name}' is a flipped copy and cannot have frames of its own.");
                    // A new frame opens only when the last one has rows, so a 'frame' line before
                    // the first row is optional and repeated ones add nothing. Only the last frame
                    // can be left empty.
                    if (f.Frames[^1].Count > 0) f.Frames.Add(new());
                    break;
                default:
                    throw line.Error($"Unknown line '{w[0]}'. Expected sprite, pivot, border, fps, once, flip, frame or a row of palette codes.");
            }
        }

        // Holds the animations finished so far by name, for Mirror to look up; the list beside it
        // keeps the order of the file.
        var built = new Dictionary<string, SpriteAnimation>(StringComparer.Ordinal);
        var result = new List<SpriteAnimation>();
        foreach (var d in drafts)
        {
            var anim = d.FlipOf is { } flip ? Mirror(d, flip, built, file) : Build(d, file, palette);
            built[d.Name] = anim;
            result.Add(anim);
        }
        return new SpriteSheet(file, result);
    }

    /// <summary>
    /// Checks the number of arguments and then hands one back, so a directive can check and read
    /// within one expression. The index counts the directive itself as word 0.
    /// </summary>
    private static string Arg(ContentLine line, string[] w, int min, int max, string usage, int index)
    {
        line.Arguments(w, min, max, usage);
        return w[index];
    }

    private static Draft Require(Draft? current, ContentLine line) =>
        current ?? throw line.Error($"'{line.Words[0]}' must follow a 'sprite NAME' line.");

    /// <summary>
    /// Because '/' is refused, a frame name such as "coin/0" can never equal the name of another
    /// sprite.
    /// </summary>
    private static bool IsValidName(string s) => s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static readonly string[] Directives = { "sprite", "pivot", "border", "fps", "once", "flip", "frame" };

    /// <summary>A row is one word that is not a directive; codes are upper-case, directives lower-case, so they never meet.</summary>
    private static bool IsRow(string text) =>
        !text.Any(char.IsWhiteSpace) && !Directives.Contains(text) && !text.All(char.IsAsciiLetterLower); // a lower-case word is a mistyped directive

    private static void AddRow(Draft d, ContentLine line, Palette palette)
    {
        // Every code is checked here, while the line and column are known, so Build can look codes
        // up without a check of its own.
        for (var i = 0; i < line.Text.Length; i++)
        {
            var c = line.Text[i];
            if (c != Palette.Transparent && !palette.TryGet(c, out _))
                throw line.Error($"Unknown palette code '{c}' at column {i + 1} of sprite '{d.Name}'.");
        }
        // A row is never empty, since IsRow refuses empty text, so a width of zero surely means
        // that no row has been read.
        if (d.Width == 0) d.Width = line.Text.Length;
        else if (line.Text.Length != d.Width)
            throw line.Error($"Row of sprite '{d.Name}' is {line.Text.Length} pixels wide; its rows are {d.Width}.");
        d.Frames[^1].Add((line.Number, line.Text));
    }

    private static SpriteAnimation Build(Draft d, string file, Palette palette)
    {
        // Drops the empty frame that a trailing 'frame' line, or a sprite without rows, leaves
        // behind; the f[0] below relies on this.
        var frames = d.Frames.Where(f => f.Count > 0).ToList();
        if (frames.Count == 0) throw new ContentFormatException(file, d.Line, $"Sprite '{d.Name}' has no rows.");
        var height = frames[0].Count;
        foreach (var f in frames)
        {
            if (f.Count != height)
                throw new ContentFormatException(file, f[0].Line, $"Frame of sprite '{d.Name}' has {f.Count} rows; its first frame has {height}.");
        }
        var width = d.Width;
        // Without a pivot the middle is taken in whole pixels, so odd sizes fall off centre: 5x5
        // gives pixel (2, 2), which PivotOf turns into (0.4, 0.6).
        var pivot = d.Pivot ?? (width / 2, height / 2);
        CheckBorder(d, width, height, file);
        var sprites = new List<Sprite>();
        for (var i = 0; i < frames.Count; i++)
        {
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                var row = frames[i][y].Row;
                for (var x = 0; x < width; x++)
                {
                    // The new array is all zeros, so a skipped pixel stays fully transparent.
                    if (row[x] == Palette.Transparent) continue;
                    var e = palette[row[x]];
                    // Four bytes a pixel, rows from the top: with width 8, the pixel at x 3, y 2
                    // starts at (2 * 8 + 3) * 4 = 76.
                    var o = (y * width + x) * 4;
                    rgba[o] = e.R;
                    rgba[o + 1] = e.G;
                    rgba[o + 2] = e.B;
                    rgba[o + 3] = 255;
                }
            }
            // A single frame takes the sprite's plain name; several are numbered from zero, as
            // "coin/0" and "coin/1".
            var name = frames.Count == 1 ? d.Name : $"{d.Name}/{i}";
            sprites.Add(new Sprite(name, width, height, rgba, PivotOf(pivot, width, height)) { Border = d.Border });
        }
        return new SpriteAnimation(d.Name, sprites, d.Fps, d.Loop);
    }

    private static void CheckBorder(Draft d, int width, int height, string file)
    {
        var b = d.Border;
        // Borders may meet but not overlap: on a sprite 8 wide, left 3 and right 5 pass, while 4
        // and 5 are refused.
        if (b.Left + b.Right > width || b.Top + b.Bottom > height)
            throw new ContentFormatException(file, d.Line, $"The borders of sprite '{d.Name}' do not fit its {width}x{height} pixels.");
    }

    /// <summary>Pivots are written in pixels from the top left, as an artist counts them; sprites keep 0..1 from the bottom left.</summary>
    private static Vector2 PivotOf((int X, int Y) p, int width, int height) => new((float)p.X / width, (float)(height - p.Y) / height);

    private static SpriteAnimation Mirror(Draft d, (string Source, int Line) flip, Dictionary<string, SpriteAnimation> built, string file)
    {
        // Only sprites higher up in the file are in the map yet, so a sprite cannot mirror itself
        // or form a circle; mirroring an earlier mirror works.
        if (!built.TryGetValue(flip.Source, out var source))
            throw new ContentFormatException(file, flip.Line, $"Sprite '{d.Name}' mirrors '{flip.Source}', which is not defined above it in this file.");
        var frames = new List<Sprite>();
        for (var i = 0; i < source.Frames.Count; i++)
        {
            var s = source.Frames[i];
            var rgba = new byte[s.Rgba!.Length];
            for (var y = 0; y < s.Height; y++)
            {
                for (var x = 0; x < s.Width; x++)
                {
                    // Moves whole pixels, so the channels keep their order: in a row 4 wide, x 0
                    // goes to 3 and x 1 to 2.
                    Array.Copy(s.Rgba, (y * s.Width + x) * 4, rgba, (y * s.Width + (s.Width - 1 - x)) * 4, 4);
                }
            }
            // Left and right change places with the picture; top and bottom stay.
            var border = new SpriteBorder(s.Border.Right, s.Border.Top, s.Border.Left, s.Border.Bottom);
            // A pivot given for the copy is counted on the mirrored picture; otherwise the
            // source's is reflected, 0.4 across becoming 0.6.
            var pivot = d.Pivot is { } p ? PivotOf(p, s.Width, s.Height) : new Vector2(1f - s.Pivot.X, s.Pivot.Y);
            var name = source.Frames.Count == 1 ? d.Name : $"{d.Name}/{i}";
            frames.Add(new Sprite(name, s.Width, s.Height, rgba, pivot) { Border = border });
        }
        // An fps equal to the default takes the source's rate, and the copy loops only if neither
        // sprite says 'once'.
        return new SpriteAnimation(d.Name, frames, d.Fps == DefaultFramesPerSecond ? source.FramesPerSecond : d.Fps, d.Loop && source.Loop);
    }
}
