namespace Quarrow.Desktop.Sponsor;

internal enum SponsorCardKind
{
    /// <summary>The rewarded "video": watched to its end it earns the reward; closed early it does not.</summary>
    Video,
    /// <summary>A short break card between screens; never rewarded.</summary>
    Interstitial,
}

/// <summary>A card the sponsor layer shows over the game, with its countdown in real seconds.</summary>
internal sealed class SponsorCard
{
    public SponsorCard(SponsorCardKind kind, string? name, double seconds)
    {
        Kind = kind;
        Name = name;
        Seconds = seconds;
    }

    public SponsorCardKind Kind { get; }

    /// <summary>The name an interstitial was asked for with ("pause", "over", "1").</summary>
    public string? Name { get; }

    /// <summary>How long the countdown runs.</summary>
    public double Seconds { get; }

    public double Elapsed { get; set; }

    /// <summary>The countdown has run out: a video has earned its reward and shows it for a moment before it goes.</summary>
    public bool Finished => Elapsed >= Seconds;

    /// <summary>Whole seconds left, as the countdown shows them (5, 4, ... 1).</summary>
    public int SecondsLeft => Math.Max(0, (int)Math.Ceiling(Seconds - Elapsed));
}
