using Quarrow.Desktop.Sharing;
using Quarrow.Desktop.Startup;
using Quarrow.Engine.Platform;
using Quarrow.Game.Ads;

namespace Quarrow.Desktop.Sponsor;

/// <summary>Puts the sponsor layer behind the bridge's contract and the share sheet in a run, before its first scene.</summary>
internal static class SponsorServices
{
    public static void Install(GameSession session, SponsorLayer layer)
    {
        var settings = SponsorSettings.Load(session.Folders, session.Log);
        Const.SERVER_URL = settings.SwitchServerUrl;
        ShareButton.storeLink = settings.StoreLink;
        var classes = new NativeClasses();
        classes.Register(NativeClasses.PlayerClass, new SponsorPlayerClass(new SponsorActivity(layer, session.Log)));
        session.Simulation.SetService(classes);
        session.Simulation.SetService<IShareSheet>(new DesktopShareSheet(layer, session.Log, settings.OpenFolderAfterShare));
    }
}
