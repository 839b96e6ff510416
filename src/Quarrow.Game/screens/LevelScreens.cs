using Quarrow.Engine;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>Which of the level's screens holds the game.</summary>
public enum ScreenHolder
{
    None,
    Pause,
    RateUs,
    Heal,
    Shop,
    GameOver,
    Tutorial,
}

/// <summary>
/// The level's screens and the one rule that keeps them out of each other's way: the inputs "Pause", "Heal" and
/// "Shop" work only while no other screen holds the game; pressed while their own screen is up, they close it. The
/// shop opens only once the weaponry is found and never after the player has died.
/// </summary>
public struct LevelScreens
{
    public PauseScreen? pause;
    public GunShopScreen? shop;
    public GameOverScreen? gameOver;
    public Tutorial? tutorial;

    /// <summary>The scene's screens, each found by type; a level may lack any of them.</summary>
    public static LevelScreens Find(Simulation sim) => new()
    {
        pause = sim.FindObjectOfType<PauseScreen>(),
        shop = sim.FindObjectOfType<GunShopScreen>(),
        gameOver = sim.FindObjectOfType<GameOverScreen>(),
        tutorial = sim.FindObjectOfType<Tutorial>(),
    };

    /// <summary>The screen that holds the game now. The game over comes first: it stays until a scene is loaded.</summary>
    public readonly ScreenHolder Holder
    {
        get
        {
            if (Live(gameOver) is { gameOverScreenActive: true }) return ScreenHolder.GameOver;
            if (Live(tutorial) is { tutorialScreenActive: true }) return ScreenHolder.Tutorial;
            if (Live(shop) is { gunShopBarShowed: true }) return ScreenHolder.Shop;
            if (Live(pause) is { } p)
            {
                if (p.healScreenActive) return ScreenHolder.Heal;
                if (p.pausedScreenActive) return p.RateUsShown ? ScreenHolder.RateUs : ScreenHolder.Pause;
            }
            return ScreenHolder.None;
        }
    }

    /// <summary>Whether the input of <paramref name="screen"/> may open or close it now.</summary>
    public readonly bool InputMayToggle(ScreenHolder screen, GlobalControl? state)
    {
        if (screen == ScreenHolder.Shop && (state == null || !state.weaponryOn || state.didDie)) return false;
        var holder = Holder;
        return holder == ScreenHolder.None || holder == screen;
    }

    private static T? Live<T>(T? component) where T : Component => component != null && !component.IsDestroyed ? component : null;
}
