using Quarrow.Engine.Animation;

namespace Quarrow.Game.Screens;

public sealed partial class GunShopScreen
{
    /// <summary>The top-up panel of point packs takes the shop panel's place.</summary>
    public void TopUpWallet()
    {
        ShopSound();
        HideMessages();
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelOut);
        iAPPanel?.SetActive(true);
        Panels.Play(iAPPanel?.GetComponent<Animator>(), ScreenStates.PanelIn);
        Panels.Focus(iAPPanel);
    }

    /// <summary>Back from the top-up panel to the shop.</summary>
    public void BackToGunShop()
    {
        ShopSound();
        pauseButtonsAnim?.GameObject.SetActive(true);
        Panels.Play(iAPPanel?.GetComponent<Animator>(), ScreenStates.PanelOut);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelIn);
        Panels.Focus(pauseButtonsAnim?.GameObject);
    }

    /// <summary>The shop's own watch-video control: only its clip. Points come from the packs of the top-up panel.</summary>
    public void WatchAd() => Sfx(buySoundSuccess);

    /// <summary>Grants nothing: the shop asks for no video of its own.</summary>
    public void ShowRewardedAd()
    {
    }
}
