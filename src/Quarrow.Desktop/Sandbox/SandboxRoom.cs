using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Storage;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The sandbox's own settings: it runs at the frame rate the game's levels run at. When the program quits it notes
/// how long the sandbox ran, in a file of the data folder, which shows that quit handlers get to write their files.
/// </summary>
public sealed class SandboxRoom : Component
{
    public const string QuitNoteFile = "sandbox-quit.txt";

    /// <summary>Simulation frames a second while the sandbox is open.</summary>
    public int targetFrameRate = 30;

    protected override void OnCreated() => Time.TargetFrameRate = targetFrameRate;

    protected override void OnApplicationQuit()
    {
        if (Simulation.Service<DataFolders>() is not { } folders) return;
        AtomicFile.WriteAllText(System.IO.Path.Combine(folders.Persistent, QuitNoteFile), string.Create(CultureInfo.InvariantCulture, $"closed after {Time.FrameCount} frames\n"));
    }
}
