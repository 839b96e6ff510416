using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Ads;

/// <summary>
/// A point-pack button: pressed, it asks the bridge for a rewarded video, and the bridge's report of the reward
/// credits the pack through the <see cref="Purchaser"/>. The pending reward lives in the bridge's one slot, so a
/// request made before the reward arrives (an interstitial, another press) drops it.
/// </summary>
public sealed class IAPButtonScript : Component
{
    /// <summary>The pack kind of a button.</summary>
    public enum IAPButton
    {
        /// <summary>Keeps the scene's label and grants nothing.</summary>
        button1 = 0,
        /// <summary>1000 points.</summary>
        button2 = 1,
        /// <summary>2500 points; writes back the "button3" counter.</summary>
        button3 = 2,
        /// <summary>4000 points; writes back the "button4" counter.</summary>
        button4 = 3,
    }

    /// <summary>The label of the 1000-point pack.</summary>
    public const string WatchVideoLabel = "观看视频";

    /// <summary>The label of the two larger packs: the same words with a trailing space.</summary>
    public const string WatchVideoLabelLargerPacks = "观看视频 ";

    /// <summary>The debug line of a press.</summary>
    public const string PressLogLine = "看视频获得金钱-----------";

    /// <summary>The game's font, loaded when the object is created.</summary>
    [NotData] public Font? font;

    /// <summary>The "button3" counter as the store held it when the button was created.</summary>
    [NotData] public int button3Num;

    /// <summary>The "button4" counter as the store held it when the button was created.</summary>
    [NotData] public int button4Num;

    /// <summary>The pack kind.</summary>
    public IAPButton iAPButton;

    /// <summary>The button's label: the first text field on its object or below.</summary>
    [NotData] public TextField? priceText;

    [NotData] public Purchaser? iAPManager;

    protected override void OnCreated()
    {
        font = GameFont.Load(Simulation);
        var settings = Simulation.Service<SettingsStore>();
        button3Num = settings?.GetInt(SettingsKeys.Button3, SettingsKeys.Button3WhenAbsent) ?? SettingsKeys.Button3WhenAbsent;
        button4Num = settings?.GetInt(SettingsKeys.Button4, SettingsKeys.Button4WhenAbsent) ?? SettingsKeys.Button4WhenAbsent;
    }

    protected override void OnFirstFrame()
    {
        priceText = GetComponentInChildren<TextField>();
        if (priceText != null) priceText.Font = font;
        WriteLabel();
        iAPManager = Simulation.FindObjectOfType<Purchaser>();
    }

    /// <summary>The click handler.</summary>
    public void OnPressButton()
    {
        Log.Info(PressLogLine);
        AdsManagerInfo.Instance?.PlayAdsVideo(Reward);
        WriteLabel();
    }

    private void WriteLabel()
    {
        if (priceText == null) return;
        switch (iAPButton)
        {
            case IAPButton.button2:
                priceText.Text = WatchVideoLabel;
                break;
            case IAPButton.button3:
            case IAPButton.button4:
                priceText.Text = WatchVideoLabelLargerPacks;
                break;
        }
    }

    /// <summary>Runs when the bridge reports the video's reward.</summary>
    private void Reward()
    {
        if (iAPButton == IAPButton.button1) return;
        if (iAPManager == null || iAPManager.IsDestroyed)
        {
            Log.Error($"The {iAPButton} pack was earned, but the scene has no Purchaser to credit it.");
            return;
        }
        var settings = Simulation.Service<SettingsStore>();
        switch (iAPButton)
        {
            case IAPButton.button2:
                iAPManager.Buy2ndPoints();
                break;
            case IAPButton.button3:
                iAPManager.Buy3rdPoints();
                // Written back as read: the key keeps its value. The store saves it with its next save.
                settings?.SetInt(SettingsKeys.Button3, button3Num);
                break;
            case IAPButton.button4:
                iAPManager.Buy4thPoints();
                settings?.SetInt(SettingsKeys.Button4, button4Num);
                break;
        }
    }
}
