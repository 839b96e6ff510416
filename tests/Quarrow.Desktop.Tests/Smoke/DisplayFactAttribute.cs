namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// A test that needs a screen to open the real window on. Without one (no DISPLAY on Linux) it is reported as
/// skipped with the reason, never as passed.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Skip = "No display: DISPLAY is not set, so the window cannot be opened (.ci/run starts a virtual screen).";
            return;
        }
        // ":97" or ":97.0" names a local server, which listens on a socket of that number.
        if (display.StartsWith(':') && !File.Exists($"/tmp/.X11-unix/X{display[1..].Split('.')[0]}"))
        {
            Skip = $"No display: DISPLAY is {display} but no X server listens there.";
        }
    }
}
