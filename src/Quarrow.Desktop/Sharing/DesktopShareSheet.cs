using Quarrow.Desktop.Sponsor;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Platform;

namespace Quarrow.Desktop.Sharing;

/// <summary>
/// The share sheet on the desktop: there is no one to hand the picture to, so the player is told where it was saved
/// (a line along the bottom of the picture and in the log) and, if the settings allow, the folder is opened.
/// </summary>
internal sealed class DesktopShareSheet : IShareSheet
{
    private readonly SponsorLayer layer;
    private readonly Log log;
    private readonly bool openFolder;

    public DesktopShareSheet(SponsorLayer layer, Log log, bool openFolder)
    {
        this.layer = layer;
        this.log = log;
        this.openFolder = openFolder;
    }

    public void Share(string filePath, string subject, string text)
    {
        layer.ShowSavedScreenshot(filePath);
        log.Info($"\"{subject}\": the screenshot is saved at {filePath}, to share with: {text.Replace('\n', ' ')}");
        if (openFolder && Path.GetDirectoryName(filePath) is { Length: > 0 } folder) FolderOpener.Open(folder, log);
    }
}
