/*
 * Builds the list of parsers that the fuzz run tries, pairing each with sample texts, extra tokens
 * and a delegate that takes one input. A delegate answers true for an accepted input and false for
 * a refused one; an exception it does not expect escapes to the caller. Samples are read when the
 * list is built, but some delegates read content again as they run. The delegates share one
 * loader, one palette, one log flag and fixed scratch file names, so they must run one at a time,
 * while the scratch folder exists.
 */
using Quarrow.Desktop.Input;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Input.Recording;
using Quarrow.Engine.Maps;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Tools.Fuzz;

/// <summary>Every content and data parser of the game, each with the real files of its format as the inputs to mutate.</summary>
public static class Targets
{
    /// <summary>
    /// Each token is well-formed JSON, so it can get past the syntax check and reach the code
    /// behind it: an unpaired surrogate escape, a NUL escape, a number beyond the range of a
    /// double.
    /// </summary>
    private static readonly string[] JsonTokens = ["null", "[null]", "{}", "[]", "\"\\ud800\"", "\"\\u0000\"", "1e400", "-1", "\"\""];

    /// <summary>
    /// The scratch folder must already exist, since the settings and controls delegates write into
    /// it.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(ContentStore content, string scratch)
    {
        string Text(string path) => File.ReadAllText(Path.Combine(content.Root, path));
        string[] Files(string folder, string extension) =>
            content.List(folder, extension).Select(p => Text(p + extension)).ToArray();

        var palette = Palette.Parse(Text("palette.txt"), "palette.txt");
        var sim = new Simulation(1);
        // This simulation serves only to obtain the loader; the documents themselves go into fresh
        // ones.
        var loader = GameContent.Install(sim, content);
        // A template holds a single object, so it is wrapped to look like a scene: {"a":1} becomes
        // { "objects": [ {"a":1} ] }.
        var documents = Files("scenes", ".json").Concat(Files("templates", ".json").Select(t => $"{{ \"objects\": [ {t} ] }}")).ToArray();
        var maps = content.List("levels", ".tmj").ToArray();
        var settingsPath = Path.Combine(scratch, "settings.cfg");
        var bindingsPath = Path.Combine(scratch, "bindings.cfg");
        var log = new Log();
        var logged = false;
        // The flag only ever goes up here, so whoever reads it must clear it before the load it
        // wants to judge.
        log.Written += e => logged |= e.Level >= LogLevel.Warning;

        return
        [
            new("documents", documents, JsonTokens, text =>
            {
                // A new simulation for each input keeps objects loaded from one out of the next.
                Try<DocumentException>(() => loader.LoadInto(new Simulation(1), "scenes/Fuzz", text), out var ok);
                return ok;
            }),
            new("maps", maps.Select(m => Text(m + ".tmj")).ToArray(), JsonTokens, text =>
            {
                // Only the map text is mutated; the files it refers to come from the real content.
                Try<DocumentException>(() => TiledMapReader.Read("levels/Fuzz.tmj", text, content.LoadText), out var ok);
                return ok;
            }),
            new("tilesets", Files("levels", ".tsj"), JsonTokens, text =>
            {
                var map = Text(maps[0] + ".tmj");
                // The first real map stays intact and gets the mutated text for whichever .tsj it
                // asks for, so a refusal stems from the tileset. This needs at least one level
                // map.
                Try<DocumentException>(() => TiledMapReader.Read(maps[0] + ".tmj", map, p => p.EndsWith(".tsj", StringComparison.Ordinal) ? text : content.LoadText(p)), out var ok);
                return ok;
            }),
            new("sprites", Files("sprites", ".sprite"), ["frame", "flip", "row", "sprite", "pivot", "#", "."], text =>
            {
                Try<ContentFormatException>(() => SpriteSheetDecoder.Decode(text, "sprites/fuzz.sprite", palette), out var ok);
                return ok;
            }),
            new("sounds", Files("sounds", ".sfx"), ["duration", "layer", "time", "echo", "pitch", "lowpass", "arpeggio", "envelope"], text =>
            {
                // Rendering is included because a text can decode and still fail when its samples
                // are computed.
                Try<ContentFormatException>(() => SoundEffectDecoder.Decode(text, "sounds/fuzz.sfx", "fuzz").Render(), out var ok);
                return ok;
            }),
            new("music", Files("music", ".music"), ["tempo", "steps", "pattern", "order", "loop", "voice", "C4", "-", "."], text =>
            {
                Try<ContentFormatException>(() =>
                {
                    // A second of the track: how play starts it.
                    var renderer = MusicDecoder.Decode(text, "music/fuzz.music", "fuzz").CreateRenderer();
                    var buffer = new short[4410];
                    // At most ten buffers of 4410 values, 44,100 in all, so a track that never
                    // finishes cannot hold up the run.
                    for (var i = 0; i < 10 && !renderer.Finished; i++) renderer.Render(buffer);
                }, out var ok);
                return ok;
            }),
            new("font", Files("fonts", ".font"), ["glyph", "mark", "shift", "below", "advance", "height", "baseline", "=", "#", "."], text =>
            {
                Try<ContentFormatException>(() => PixelFontDecoder.Decode(text, "fonts/fuzz.font"), out var ok);
                return ok;
            }),
            new("animators", Files("animators", ".json"), JsonTokens, text =>
            {
                // Any sprite name resolves to a 16 by 16 sprite, so an unknown name is no reason
                // for refusal here.
                Try<InvalidDataException>(() => AnimatorControllerLoader.FromJson(text, "animators/Fuzz", n => new Sprite(n, 16, 16)), out var ok);
                return ok;
            }),
            new("language files", Files("localization", ".txt"), ["=", "\\n", "#", "\r"], text =>
                LanguageFile.Parse(text, new Dictionary<string, string>(StringComparer.Ordinal)) == null),
            new("settings", [Setting("volume=80\nmusic=1\nlanguage=2\n")], ["=", "#", "\r"], text =>
            {
                File.WriteAllText(settingsPath, text);
                _ = new SettingsStore(settingsPath);
                // A file the store cannot use is kept aside, so it is gone from its place.
                var kept = File.Exists(settingsPath);
                // The wildcard also removes copies kept aside under a longer name, so the next
                // input starts without leftovers. The answer is taken before this, as the file is
                // gone afterwards.
                foreach (var f in Directory.EnumerateFiles(scratch, "settings.cfg*")) File.Delete(f);
                return kept;
            }),
            new("controls", [Setting(BindingsSample)], ["=", "#", "Interact", "Fire", "Space", "LeftShift", ","], text =>
            {
                File.WriteAllText(bindingsPath, text);
                // Without this reset, one warning would make all later inputs count as refused.
                logged = false;
                BindingsFile.Load(bindingsPath, log);
                foreach (var f in Directory.EnumerateFiles(scratch, "bindings.cfg*")) File.Delete(f);
                return !logged;
            }),
            new("recordings", [RecordingSample], ["frame", "end", "hold", "release", "tap", "axis", "touch", "mouse", "seconds"], text =>
            {
                Try<InputRecordingFormatException>(() =>
                {
                    // The reader is created inside the guarded action, so a refusal from its
                    // constructor counts like one from reading on.
                    using var reader = new InputRecordingReader(new StringReader(text));
                    reader.CheckToEnd();
                }, out var ok);
                return ok;
            }),
            new("save files", SaveSamples(), ["\0", "\u00ff", "\u0001", "\u000b"], text =>
            {
                // Turns each character back into one byte, undoing Latin1. A character above 255
                // keeps its low eight bits: U+0141 becomes 0x41.
                Try<InvalidDataException>(() => SaveFiles.Deserialize(text.Select(c => (byte)c).ToArray()), out var ok);
                return ok;
            }) { Binary = true },
            new("bridge messages", MessageFuzz.RealMessages, [], new MessageFuzz().One) { FromFile = false },
            new("switch reply", SwitchReplyFuzz.RealBodies.ToArray(), [], new SwitchReplyFuzz().One) { FromFile = false },
        ];
    }

    /// <summary>
    /// Only TRefusal and types derived from it count as a refusal. Any other exception passes
    /// through, so the delegate returns no answer and the failure is not mistaken for a refusal.
    /// </summary>
    private static void Try<TRefusal>(Action read, out bool accepted) where TRefusal : Exception
    {
        try
        {
            read();
            accepted = true;
        }
        catch (TRefusal)
        {
            accepted = false;
        }
    }

    private static string Setting(string text) => text;

    private const string BindingsSample = "# action = keys\nFire = Space\nInteract = E\nShield = LeftShift\nHorizontal = A, D\n";

    /// <summary>
    /// Frame numbers rise from 1 to the closing 12, with gaps between them.
    /// </summary>
    private const string RecordingSample =
        "quarrow-input 1\nseed 3\nframe-seconds 0.033333335\nscene Sandbox\nframe 1\nhold Fire\naxis Horizontal 1\nmouse 10 20\n" +
        "frame 4\nrelease Fire\ntap Shield\ntouch 0 began 100.5 40\nframe 5\ntouch 0 moved 110 40\nkey-tap Space\nframe 9\nno-touches\ncontrollers Keyboard\nend 12\n";

    /// <summary>
    /// One save with default values and one with filled lists, so mutations start from both shapes.
    /// </summary>
    private static string[] SaveSamples()
    {
        var full = new PlayerData
        {
            healthPoints = 150, maxHealthPoints = 200, moveSpeed = 4.5f, xPoints = 1234, activatedGun = 3, savedLevel = "Level2",
            gunsAvailable = [true, false, true], companionsAvailable = [true], compHealthPoints = [40], killedEnemies = 17,
        };
        return [Latin1(SaveFiles.Serialize(new PlayerData())), Latin1(SaveFiles.Serialize(full))];
    }

    /// <summary>
    /// One character per byte keeps all 256 values, where decoding as UTF-8 would replace invalid
    /// sequences and lose them.
    /// </summary>
    private static string Latin1(byte[] bytes) => string.Concat(bytes.Select(b => (char)b));
}
