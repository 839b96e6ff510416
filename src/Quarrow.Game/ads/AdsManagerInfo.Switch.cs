using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Net;
using Quarrow.Engine.Timing;

namespace Quarrow.Game.Ads;

// The switch-state request: a form with the game's identifiers posted to the address in Const.SERVER_URL, whose
// reply may set the switch flags. Nothing in the game starts it; without an address it sends nothing at all.
public sealed partial class AdsManagerInfo
{
    /// <summary>Seconds the switch-state request may take, reply included.</summary>
    public float switchRequestTimeout = 10f;

    /// <summary>Bytes of reply read at most; a longer reply is refused.</summary>
    public int switchReplyLimit = FormPoster.DefaultMaxReplyBytes;

    /// <summary>Starts the switch-state request as a timed sequence of this bridge.</summary>
    public Routine RequestServer() => StartRoutine(RequestServerSequence());

    private IEnumerator<Wait> RequestServerSequence()
    {
        var url = Const.SERVER_URL;
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("No switch-state address is set; the switch request sends nothing.");
            yield break;
        }
        var form = new KeyValuePair<string, string>[]
        {
            new("gameid", Text(Const.GAME_ID)),
            new("platid", Text(Const.PLAT_ID)),
            new("versionnumber", Text(Const.VERSION_CODE)),
        };
        var post = Poster().Post(url, form, TimeSpan.FromSeconds(Math.Max(0.01f, switchRequestTimeout)), Math.Max(1, switchReplyLimit));
        while (!post.IsDone) yield return Wait.NextFrame;
        if (post.Error != null)
        {
            Log.Warning(post.Error);
            yield break;
        }
        Log.Info("===================" + post.Text);
        SwitchChanges changes;
        try
        {
            changes = SwitchReply.Decide(SwitchReply.Read(post.Text));
        }
        catch (SwitchReplyException e)
        {
            Log.Error($"The switch reply was refused and no flag changed: {e.Message}");
            yield break;
        }
        changes.Apply();
    }

    /// <summary>The run's poster: a test's own, or one made on first use that checks certificates the system's way.</summary>
    private FormPoster Poster()
    {
        if (Simulation.Service<FormPoster>() is { } poster) return poster;
        poster = new FormPoster();
        Simulation.SetService(poster);
        return poster;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
