using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The sponsor layer's test room (content/sandbox/SponsorRoom.json), and the same room walking through itself
/// ("SponsorRoomTour"), for looking at the sponsor video, a credited reward and a share in the window.
/// </summary>
internal sealed class SponsorRoomSceneSource : ISceneSource
{
    public const string SceneName = "SponsorRoom";
    public const string TourName = "SponsorRoomTour";
    public const string DocumentPath = "sandbox/SponsorRoom.json";

    public bool CanLoad(string sceneName) => sceneName is SceneName or TourName;

    public void Populate(Simulation simulation, string sceneName)
    {
        var content = simulation.RequireService<ContentStore>();
        var loader = simulation.RequireService<DocumentLoader>();
        var json = content.LoadText(DocumentPath) ?? throw new FileNotFoundException($"The sponsor room {DocumentPath} is missing from {content.Root}.");
        loader.LoadInto(simulation, DocumentPath, json);
        if (sceneName == TourName && simulation.FindObjectOfType<SponsorRoom>() is { } room) room.autoplay = true;
    }
}
