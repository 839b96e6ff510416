using Quarrow.Engine.Diagnostics;
using Quarrow.Game.Ads;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// What the sponsor layer shows and answers, on the main thread: the card over the game (a "video" with a countdown
/// that can be watched to its end or closed early, or an interstitial), the banner, and where a shared screenshot was saved. The cards are
/// the game's own art; no advertising and no network. Answers go out on the layer's own thread: a video watched to
/// its end is {"cmd":"8","flag":"1"}, a video closed early {"cmd":"8","flag":"0"}, an interstitial's close
/// {"cmd":"9","flag":"0"}.
/// </summary>
internal sealed class SponsorLayer : IDisposable
{
    public const double VideoSeconds = 5;
    public const double InterstitialSeconds = 3;

    /// <summary>How long a watched video shows its reward before it goes.</summary>
    public const double RewardShownSeconds = 1.2;

    public const double NoticeSeconds = 6;

    private readonly Log log;
    private double noticeLeft;

    public SponsorLayer(Log log)
    {
        this.log = log;
        Answers = new SponsorAnswers();
    }

    public SponsorAnswers Answers { get; }

    public SponsorCard? Card { get; private set; }

    public bool BannerShown { get; private set; }

    /// <summary>Where the last shared screenshot was saved, while the player is being told; null otherwise.</summary>
    public string? SavedScreenshot { get; private set; }

    /// <summary>Total real seconds the layer has run, for its animations.</summary>
    public double Clock { get; private set; }

    /// <summary>A card is up: the game waits behind it, as a phone's game does behind the advertising screen.</summary>
    public bool CoversGame => Card != null;

    /// <summary>A command of the game, already read.</summary>
    public void Command(int cmd, string? name)
    {
        switch (cmd)
        {
            case Const.NATIVE_CMD_INIT_AD:
                log.Info("The sponsor layer is ready.");
                break;
            case Const.CMD_SHOW_VIEDO:
                Show(new SponsorCard(SponsorCardKind.Video, null, VideoSeconds));
                break;
            case Const.CMD_SHOW_INTERSTITIAL:
                Show(new SponsorCard(SponsorCardKind.Interstitial, name, InterstitialSeconds));
                break;
            case Const.CMD_SHOW_BANNER:
                BannerShown = true;
                break;
            case Const.CMD_HIDE_BANNER:
                BannerShown = false;
                break;
            default:
                log.Warning($"The sponsor layer has nothing to do for command {cmd}.");
                break;
        }
    }

    private void Show(SponsorCard card)
    {
        // A card asked for over another one replaces it; the one replaced is not reported, and nothing is earned.
        Card = card;
        log.Info(card.Kind == SponsorCardKind.Video ? "The sponsor video starts." : $"A sponsor card shows ({card.Name}).");
    }

    /// <summary>Advances the countdown by real seconds; a video that has shown its reward long enough goes and reports it.</summary>
    public void Advance(double seconds)
    {
        Clock += seconds;
        if (SavedScreenshot != null && (noticeLeft -= seconds) <= 0) SavedScreenshot = null;
        if (Card is not { } card) return;
        card.Elapsed += seconds;
        var end = card.Kind == SponsorCardKind.Video ? card.Seconds + RewardShownSeconds : card.Seconds;
        if (card.Elapsed >= end) Finish(card, watched: true);
    }

    /// <summary>The player closes the card: a video not yet at its end earns nothing.</summary>
    public void Close()
    {
        if (Card is { } card) Finish(card, watched: card.Finished);
    }

    private void Finish(SponsorCard card, bool watched)
    {
        Card = null;
        if (card.Kind == SponsorCardKind.Video)
        {
            log.Info(watched ? "The sponsor video was watched to its end." : "The sponsor video was closed early.");
            Answers.Send(BridgeMessage.Write(("cmd", "8"), (Const.FLAG, watched ? Const.FLAG_TRUE : Const.FLAG_FALSE)));
        }
        else
        {
            Answers.Send(BridgeMessage.Write(("cmd", "9"), (Const.FLAG, Const.FLAG_FALSE)));
        }
    }

    public void ShowSavedScreenshot(string path)
    {
        SavedScreenshot = path;
        noticeLeft = NoticeSeconds;
    }

    public void Dispose() => Answers.Dispose();
}
