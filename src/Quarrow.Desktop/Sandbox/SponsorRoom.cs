using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Game.Ads;
using Quarrow.Game.State;

namespace Quarrow.Desktop.Sandbox;

/// <summary>
/// The test room of the sponsor layer and the share: a point pack, a pause menu with the share control, the banner
/// and an interstitial, on buttons and keys (V video, I interstitial, N banner, P pause, S share while paused). With
/// <see cref="autoplay"/> it walks through them by itself, for a look at each in the window.
/// </summary>
public sealed class SponsorRoom : Component
{
    /// <summary>Simulation frames a second while the room is open.</summary>
    public int targetFrameRate = 30;

    public TextField? pointsText;
    public TextField? statusText;
    public IAPButtonScript? pack;
    public ShareButton? share;

    /// <summary>The pause menu, shown while paused.</summary>
    public GameObject? pauseMenu;

    /// <summary>Presses the room's buttons by itself, one after another.</summary>
    public bool autoplay;

    private int shownPoints = int.MinValue;
    private bool bannerShown;
    private int creditedAt = -1;

    protected override void OnCreated() => Time.TargetFrameRate = targetFrameRate;

    protected override void OnFrame()
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null && state.xPoints != shownPoints)
        {
            if (shownPoints != int.MinValue && state.xPoints > shownPoints)
            {
                Status(string.Create(CultureInfo.InvariantCulture, $"Pack credited: +{state.xPoints - shownPoints} points, saved."));
                creditedAt = Time.FrameCount;
            }
            shownPoints = state.xPoints;
            if (pointsText != null) pointsText.Text = string.Create(CultureInfo.InvariantCulture, $"Points: {shownPoints}");
        }
        var input = Simulation.Input();
        if (input.GetKeyDown(Key.V)) WatchVideo();
        if (input.GetKeyDown(Key.I)) ShowInterstitial();
        if (input.GetKeyDown(Key.N)) ToggleBanner();
        if (input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.S) && Paused) Share();
        if (autoplay) Autoplay();
    }

    private bool Paused => pauseMenu != null && pauseMenu.ActiveSelf;

    public void WatchVideo()
    {
        Status("Watch the sponsor video to its end for 2500 points.");
        pack?.OnPressButton();
    }

    public void ShowInterstitial() => AdsManagerInfo.Instance?.AddInsertScreenAds(() => { }, "pause");

    public void ToggleBanner()
    {
        bannerShown = !bannerShown;
        if (bannerShown) AdsManagerInfo.Instance?.ShowBanner(() => { });
        else AdsManagerInfo.Instance?.HideBanner(() => { });
    }

    public void TogglePause()
    {
        if (pauseMenu == null) return;
        var pausing = !pauseMenu.ActiveSelf;
        pauseMenu.SetActive(pausing);
        Time.TimeScale = pausing ? 0f : 1f;
    }

    public void Share()
    {
        if (share == null) return;
        share.ClickShare();
        share.TakeSSAndShare();
    }

    private void Status(string text)
    {
        if (statusText != null) statusText.Text = text;
    }

    // The walk-through: a video watched to its end, the reward on screen, the pause menu, a share, the banner.
    private void Autoplay()
    {
        var frame = Time.FrameCount;
        if (frame == 20) WatchVideo();
        if (creditedAt < 0) return;
        var since = frame - creditedAt;
        if (since == 90) TogglePause();
        if (since == 120) Share();
        if (since == 240) TogglePause();
        if (since == 250) ToggleBanner();
    }
}
