using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Localization;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The gun shop of a level, open once the weaponry is found: the game freezes and the player pages through the
/// inventory's guns, each with its picture, name, damage, fire rate and price, and buys one with points. The price is
/// tested before ownership, so a gun out of reach says "too few points" even when it is owned. A bought gun is owned
/// and equipped at once. The top-up panel (GunShopScreen.TopUp.cs) takes the shop's place for the point packs.
/// </summary>
public sealed partial class GunShopScreen : Component
{
    public const string ShopLogLine = "显示购买枪的界面=================";
    public const string FirstGunNameKey = "gun_1";
    public const string PriceSuffix = "P";

    [NotData] public Font? font;

    public GameObject? blackScreen;
    [NotData] public Animator? blackScreenAnim;

    public GameObject? inGameButtonsTop;
    public GameObject? inGameButtonsBottom;
    [NotData] public Animator? bottomAnim;

    /// <summary>The shop panel's animator.</summary>
    public Animator? pauseButtonsAnim;

    [NotData] public InventoryManager? inventoryManager;

    /// <summary>The selected gun's number.</summary>
    [NotData] public int gunToBuy;

    /// <summary>The inventory's guns, by number.</summary>
    [NotData] public List<GameObject> gunsToBuy = new();

    /// <summary>The selected gun's picture (an image with an animator).</summary>
    public GameObject? gunImage;

    public TextField? attackRate;
    public TextField? bulletDamage;
    public TextField? gunName;
    public TextField? gunPrice;

    public Animator? gunShopBackImageAnim;

    /// <summary>The level's title, hidden when the shop opens.</summary>
    public GameObject? levelNameText;

    /// <summary>The selection frame (an object with an animator).</summary>
    public GameObject? selectGun;

    /// <summary>The buy button's animator.</summary>
    public Animator? getButton;

    public GameObject? noPointsText;
    public GameObject? purchaseSucceed;
    public GameObject? purchaseFailure;

    /// <summary>The top-up panel (an object with an animator).</summary>
    public GameObject? iAPPanel;

    public AudioClip? buySoundSuccess;
    public AudioClip? buySoundDenied;
    public AudioClip? buySoundFailure;

    /// <summary>The in-game pause and shop buttons, switched off while the shop is open.</summary>
    public GameObject? pauseButton;
    public GameObject? gunshopButton;

    /// <summary>Click sound of the shop.</summary>
    public AudioClip? gunShopSound;

    /// <summary>True while the shop is open.</summary>
    [NotData] public bool gunShopBarShowed;

    /// <summary>Carries the <see cref="PauseScreen"/>.</summary>
    public GameObject? pauseScreen;

    private LevelScreens screens;
    private LevelOverlay? overlay;
    private BarButtons? ownButtons;
    private Image? picture;
    private Animator? pictureAnim;
    private Animator? selectGunAnim;

    // The shown texts of every gun, made once: a page turn then only hands over strings.
    private string[] damageTexts = [];
    private string[] rateTexts = [];
    private string[] priceTexts = [];

    // Whether the figures of a gun have been written: the scene holds none for the first gun, whose figures are only
    // known once the inventory has read every gun, so the first opening writes them.
    private bool figuresShown;

    protected override void OnCreated()
    {
        font = GameFont.Load(Simulation);
        foreach (var text in new[] { gunPrice, gunName, attackRate, bulletDamage })
        {
            if (text != null) text.Font = font;
        }
    }

    protected override void OnFirstFrame()
    {
        overlay = new LevelOverlay(this, blackScreen, inGameButtonsTop, inGameButtonsBottom);
        bottomAnim = overlay.BottomAnim;
        blackScreenAnim = overlay.DimmerAnim;
        inventoryManager = Simulation.FindObjectOfType<InventoryManager>();
        gunsToBuy = inventoryManager?.guns ?? new List<GameObject>();
        picture = gunImage?.GetComponent<Image>();
        pictureAnim = gunImage?.GetComponent<Animator>();
        selectGunAnim = selectGun?.GetComponent<Animator>();
        ownButtons = new BarButtons(pauseButtonsAnim?.GameObject);
        screens = LevelScreens.Find(Simulation);
        screens.pause = pauseScreen?.GetComponent<PauseScreen>() ?? screens.pause;
        screens.shop = this;
        HideMessages();
        if (gunName != null) gunName.Text = Locale.Text(FirstGunNameKey);
    }

    protected override void OnFrame()
    {
        if (Simulation.Input().GetButtonDown(InputNames.Shop) && screens.InputMayToggle(ScreenHolder.Shop, GlobalControl.Of(Simulation)))
        {
            PauseGame();
        }
    }

    /// <summary>Opens the shop, or closes it when it is open.</summary>
    public void PauseGame()
    {
        Log.Info(ShopLogLine);
        if (gunShopBarShowed)
        {
            ResumeGame();
            return;
        }
        overlay?.TopButtons.Enable(false);
        overlay?.BottomButtons.Enable(false);
        ownButtons?.Enable(true);
        pauseButtonsAnim?.GameObject.SetActive(true);
        ShopSound();
        overlay?.ShowDimmer();
        Time.TimeScale = 0f;
        levelNameText?.SetActive(false);
        Panels.Play(bottomAnim, ScreenStates.BottomBarOut);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelIn);
        SwitchButton(pauseButton, false);
        SwitchButton(gunshopButton, false);
        gunShopBarShowed = true;
        if (!figuresShown) ShowFigures(gunToBuy);
        Panels.Focus(pauseButtonsAnim?.GameObject);
    }

    /// <summary>Closes the shop (or the top-up panel in its place) and lets the game run.</summary>
    public void ResumeGame()
    {
        // The shop input and the back input may both close it in one frame.
        if (!gunShopBarShowed) return;
        overlay?.TopButtons.Enable(true);
        overlay?.BottomButtons.Enable(true);
        ShopSound();
        Time.TimeScale = 1f;
        inGameButtonsBottom?.SetActive(true);
        Panels.Play(bottomAnim, ScreenStates.BottomBarIn);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelOut);
        // Closed from the top-up panel, that panel leaves too, or it would stay over the running level.
        if (iAPPanel != null && iAPPanel.ActiveSelf) Panels.Play(iAPPanel.GetComponent<Animator>(), ScreenStates.PanelOut);
        overlay?.HideDimmer();
        HideMessages();
        SwitchButton(pauseButton, true);
        SwitchButton(gunshopButton, true);
        // The panel's buttons go off with it: a sliding-out panel takes no more clicks.
        ownButtons?.Enable(false);
        gunShopBarShowed = false;
        Panels.Leave(blackScreen);
    }

    public void SelectNextGun()
    {
        ShopSound();
        HideMessages();
        if (gunToBuy + 1 < gunsToBuy.Count) ChoseGun(gunToBuy + 1);
    }

    /// <summary>The gun before; at the first gun the first is chosen again (its selection plays once more).</summary>
    public void SelectPrevGun()
    {
        ShopSound();
        HideMessages();
        ChoseGun(gunToBuy >= 1 ? gunToBuy - 1 : 0);
    }

    /// <summary>Shows gun <paramref name="i"/>: its damage, fire rate, picture, name and price.</summary>
    public void ChoseGun(int i)
    {
        if (i < 0 || i >= gunsToBuy.Count) return;
        pictureAnim?.Play("GunShopImage", 0f);
        gunShopBackImageAnim?.SetTrigger("Clicked");
        selectGunAnim?.Play("SelectGunIdle", 0f);
        gunToBuy = i;
        ShowFigures(i);
    }

    private void ShowFigures(int i)
    {
        if (i < 0 || i >= gunsToBuy.Count) return;
        figuresShown = true;
        PrepareTexts();
        if (bulletDamage != null) bulletDamage.Text = damageTexts[i];
        if (attackRate != null) attackRate.Text = rateTexts[i];
        if (picture != null) picture.Sprite = GunSprite(gunsToBuy[i]);
        if (gunName != null && inventoryManager != null && i < inventoryManager.gunNames.Count) gunName.Text = inventoryManager.gunNames[i];
        if (gunPrice != null && GunAt(i) != null) gunPrice.Text = priceTexts[i];
    }

    /// <summary>Buys the selected gun: too few points first, then already owned, else owned, equipped and paid for.</summary>
    public void GetGun()
    {
        var state = GlobalControl.Of(Simulation);
        var gun = GunAt(gunToBuy);
        if (state == null || gun == null) return;
        AudioClip? clip;
        if (state.xPoints < gun.gunPrice)
        {
            getButton?.SetTrigger("Locked");
            noPointsText?.SetActive(true);
            purchaseSucceed?.SetActive(false);
            purchaseFailure?.SetActive(false);
            clip = buySoundDenied;
        }
        else
        {
            pictureAnim?.Play("GetGun", 0f);
            selectGunAnim?.Play("SelectGunStart", 0f);
            if (gunToBuy < state.gunsAvailable.Length && state.gunsAvailable[gunToBuy])
            {
                purchaseFailure?.SetActive(true);
                purchaseSucceed?.SetActive(false);
                clip = buySoundFailure;
            }
            else
            {
                inventoryManager?.SetGunActive(gunToBuy);
                inventoryManager?.ActivateGuns(gunToBuy);
                state.xPoints -= gun.gunPrice;
                // The checkpoint keeps the gun paid for: a restart, a revive or a continue reads it back.
                state.KeepGunInCheckpoint(gunToBuy);
                noPointsText?.SetActive(false);
                purchaseSucceed?.SetActive(true);
                purchaseFailure?.SetActive(false);
                clip = buySoundSuccess;
            }
        }
        Sfx(clip);
    }

    private Gun? GunAt(int i) => i >= 0 && i < gunsToBuy.Count ? gunsToBuy[i].GetComponent<Gun>() : null;

    private static Sprite? GunSprite(GameObject gun) =>
        (gun.GetComponent<SpriteRenderer>() ?? gun.GetComponentInChildren<SpriteRenderer>(includeInactive: true))?.Sprite;

    private void PrepareTexts()
    {
        if (damageTexts.Length == gunsToBuy.Count) return;
        damageTexts = new string[gunsToBuy.Count];
        rateTexts = new string[gunsToBuy.Count];
        priceTexts = new string[gunsToBuy.Count];
        for (var k = 0; k < gunsToBuy.Count; k++)
        {
            var gun = GunAt(k);
            damageTexts[k] = (gun?.bulletDamage ?? 0).ToString(CultureInfo.InvariantCulture);
            rateTexts[k] = (gun?.attackRate ?? 0f).ToString(CultureInfo.InvariantCulture);
            priceTexts[k] = (gun?.gunPrice ?? 0).ToString(CultureInfo.InvariantCulture) + PriceSuffix;
        }
    }

    private void HideMessages()
    {
        noPointsText?.SetActive(false);
        purchaseSucceed?.SetActive(false);
        purchaseFailure?.SetActive(false);
    }

    private static void SwitchButton(GameObject? control, bool on)
    {
        if (control == null) return;
        if (control.GetComponent<Button>() is { } button) button.Enabled = on;
        if (control.GetComponent<Hud.OnScreenButton>() is { } hold) hold.Enabled = on;
    }

    private void ShopSound() => Panels.Click(Simulation, gunShopSound);

    private void Sfx(AudioClip? clip) => Panels.Click(Simulation, clip);
}
