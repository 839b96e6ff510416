using System.Globalization;
using System.Text.Json;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Platform;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// The activity the game's bridge talks to: it takes the listener and the JSON commands, as the advertising side of a
/// phone does, and hands each command to the layer.
/// </summary>
internal sealed class SponsorActivity : INativeObject
{
    private readonly SponsorLayer layer;
    private readonly Log log;

    public SponsorActivity(SponsorLayer layer, Log log)
    {
        this.layer = layer;
        this.log = log;
    }

    public void Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "setListener" when args is [NativeProxy listener] && listener.InterfaceName == Quarrow.Game.Ads.ExActivityListener.JavaInterface:
                layer.Answers.Listener = listener;
                break;
            case "receiveVantorMessage" when args is [string json]:
                Receive(json);
                break;
            default:
                log.Warning($"The sponsor layer has no method {method} for those arguments.");
                break;
        }
    }

    private void Receive(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("cmd", out var cmd) || cmd.ValueKind != JsonValueKind.String
                || !int.TryParse(cmd.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            {
                log.Warning($"The sponsor layer cannot read the command {json}.");
                return;
            }
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            layer.Command(code, name);
        }
        catch (JsonException)
        {
            log.Warning($"The sponsor layer cannot read the command {json}.");
        }
    }
}

/// <summary>The engine's player class as the sponsor layer offers it: its "currentActivity" is the layer's activity.</summary>
internal sealed class SponsorPlayerClass : INativeClass
{
    private readonly SponsorActivity activity;

    public SponsorPlayerClass(SponsorActivity activity) => this.activity = activity;

    public INativeObject? GetStatic(string field) => field == "currentActivity" ? activity : null;
}
