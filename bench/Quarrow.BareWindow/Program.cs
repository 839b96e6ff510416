/*
 * Opens a window that closes itself after FRAMES drawn frames, 30 when omitted; a wrong argument
 * count returns 2.
 */
using Quarrow.BareWindow;

// Usage: Quarrow.BareWindow MARKER_FILE [FRAMES]
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("Usage: Quarrow.BareWindow MARKER_FILE [FRAMES]");
    return 2;
}
var frames = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
using var window = new ClearingWindow(args[0], frames);
window.Run();
return 0;
