using Quarrow.Engine.Content;
using Quarrow.Tools.ContentPreview;

// Renders the project's own content so it can be looked at and listened to:
//   ContentPreview sprites OUT [SCALE]   one PNG per sprite file, one row per sprite, frames side by side
//   ContentPreview font OUT [SCALE]      every glyph and some sample lines
//   ContentPreview sounds OUT            one WAV per sound effect and per music track (two passes, to hear the loop)
//   ContentPreview room OUT [SCALE]      a small room built of the tiles and props, with the player in it
//   ContentPreview tileset OUT           the tiles as one picture and a map-editor tileset naming each tile's sprite
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ContentPreview sprites|font|sounds|room|tileset OUT [SCALE]");
    return 2;
}
var library = new AssetLibrary(ContentStore.FindDefault(Environment.CurrentDirectory));
var outDir = Directory.CreateDirectory(args[1]).FullName;
var scale = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 4;
switch (args[0])
{
    case "sprites":
        Previews.Sprites(library, outDir, scale);
        break;
    case "font":
        Previews.Font(library, outDir, scale);
        break;
    case "sounds":
        Previews.Sounds(library, outDir);
        break;
    case "tileset":
        Previews.Tileset(library, outDir);
        break;
    case "room":
        Previews.Room(library, outDir, scale);
        break;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
return 0;
