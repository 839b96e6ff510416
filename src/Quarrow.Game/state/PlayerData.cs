namespace Quarrow.Game.State;

/// <summary>
/// The record held by both save files. The progress file fills the progress members and the settings file the points
/// and settings members; each leaves the others at their new-record values. The member order is the order in the
/// files, so it must not change.
/// </summary>
[Serializable]
public sealed class PlayerData
{
    public int healthPoints;
    public float moveSpeed;
    public int maxHealthPoints;
    public int xPoints;
    public int activatedGun;
    public bool[]? gunsAvailable;
    public string? savedLevel;
    public bool didDie;
    public int killedEnemies;
    public bool[]? companionsAvailable;
    public int[]? compHealthPoints;
    public bool weaponryOn;
    public int qualityLevel;
    public bool graphicsOptimized;
    public float sounds;
    public bool soundsOff;
    public bool music;
    public bool musicOff;
    public bool playerInvincibleOn;
    public bool shieldButtonOn;
    public bool hardcoreON;
    public bool firstGameEver;
    public int appLaunches;
    public bool joystickStaysInFixedPosition;
}
