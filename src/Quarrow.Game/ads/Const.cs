using Quarrow.Engine;

namespace Quarrow.Game.Ads;

/// <summary>
/// The bridge's command codes, the texts of its result flag, the game's identifiers at the switch server, and the
/// switch flags that server's reply sets. No behaviour: static members only.
/// </summary>
public sealed class Const : Component
{
    // Command codes. The game sends 2, 6, 7, 10 and 11; the other side answers with 8 and 9. 1, 3, 4 and 5 belong to
    // the other side's vocabulary and are never sent.
    public const int NATIVE_CMD_INIT = 1;
    public const int NATIVE_CMD_INIT_AD = 2;
    public const int NATIVE_CMD_HIDE_COVER = 3;
    public const int NATIVE_CMD_VIBRATE = 4;
    public const int NATIVE_CMD_SHOW_MORE = 5;
    public const int CMD_SHOW_VIEDO = 6;
    public const int CMD_SHOW_INTERSTITIAL = 7;
    public const int CMD_CLOSE_VIEDO = 8;
    public const int CMD_CLOSE_INTERSTITIAL = 9;
    public const int CMD_SHOW_BANNER = 10;
    public const int CMD_HIDE_BANNER = 11;

    /// <summary>Member name of the result flag in a close message.</summary>
    public const string FLAG = "flag";
    public const string FLAG_TRUE = "1";
    public const string FLAG_FALSE = "0";

    // The game's identifiers at the switch server.
    public const int GAME_ID = 1079;
    public const int PLAT_ID = 1117;
    public const int VERSION_CODE = 1100;

    /// <summary>The path every switch-state address ends in.</summary>
    public const string SERVER_PATH = "/s/SwitchingState.aspx";

    /// <summary>
    /// The switch-state endpoint, an https address ending in <see cref="SERVER_PATH"/>. Empty until the player's
    /// settings name one, and while it is empty nothing is ever sent.
    /// </summary>
    public static string SERVER_URL = "";

    private const int TableScreenRateAtStart = 50;
    private const bool ExcludeForceAtStart = true;

    // Switch flags. The reply sets adShow, permanent_banner, forceToExit and autoVedio; the game reads only
    // forceToExit, as the "exit" value of the initialisation command.
    public static bool adShow;
    public static bool permanent_banner;
    public static bool inference_status;
    public static bool little_native_ad;
    public static bool box_status;
    public static bool table_screen;
    public static int table_screen_rate = TableScreenRateAtStart;
    public static int interstitialRate;
    public static int notchHeight;
    public static bool forceToExit;
    public static bool excludeForce = ExcludeForceAtStart;
    public static bool autoVedio;

    /// <summary>Puts every switch flag back to its first value, as a new process would have them.</summary>
    public static void ResetSwitchFlags()
    {
        adShow = false;
        permanent_banner = false;
        inference_status = false;
        little_native_ad = false;
        box_status = false;
        table_screen = false;
        table_screen_rate = TableScreenRateAtStart;
        interstitialRate = 0;
        notchHeight = 0;
        forceToExit = false;
        excludeForce = ExcludeForceAtStart;
        autoVedio = false;
    }
}
