using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Game.Companions;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;

namespace Quarrow.Game.Level;

/// <summary>
/// The one controller of a level scene. Before the level's first frame it takes the progress checkpoint, switches the
/// music to the ambient loop, slides the in-game bars and the level name in, puts the recruited companions into the
/// level and sets every ordinary enemy's health from the level and the difficulty. Every frame it keeps the interface
/// up to date (points, health, shield button, gun-shop button, minimap, the speech skip button) and fires the shield
/// on the shield input. Enemies, pick-ups, companions and buttons call it to add points and kills, to record
/// companions, to raise the shield, to skip speech and to resume after the pause screen.
/// </summary>
/// <remarks>The start lives in LevelManager.Start.cs, the frame in LevelManager.Frame.cs, the operations others call
/// in LevelManager.Operations.cs and the per-level table in <see cref="LevelSetupTable"/>.</remarks>
public sealed partial class LevelManager : Component
{
    /// <summary>Frame rate a level holds the application to.</summary>
    public const int LevelFrameRate = 30;

    /// <summary>Seconds after the start before the in-game bars slide in.</summary>
    public const float BarsInDelay = 0.7f;

    /// <summary>Seconds the level-name caption stays up.</summary>
    public const float LevelNameSeconds = 7f;

    /// <summary>Where <see cref="Resume"/> puts the movement stick back: its bottom-right corner on the canvas.</summary>
    public static readonly System.Numerics.Vector2 JoystickHome = new(176f, 140f);

    /// <summary>In-game button bar at the top of the screen.</summary>
    public Animator? topAnim;

    /// <summary>In-game button bar at the bottom of the screen.</summary>
    public Animator? bottomAnim;

    /// <summary>Shows the player's points.</summary>
    public TextField? pointsText;

    /// <summary>Loading overlay: hidden at the start, shown by the level end while the next level loads.</summary>
    public GameObject? loadingScreen;

    /// <summary>Marker of the player's starting place; moved onto the player at the start.</summary>
    public GameObject? levelStartPoint;

    [NotData] public PlayerController? player;

    /// <summary>The level-name caption (an object with a text field); shown for the first seconds of the level.</summary>
    public GameObject? levelName;

    /// <summary>The panel with the stats of the gun lying nearest; slid in and out by the gun pick-ups.</summary>
    public Animator? gunDescriptionPanelAnim;

    /// <summary>Shows the health as health/maximum.</summary>
    public TextField? healthText;

    /// <summary>The level's interface canvas, shown when the level is created.</summary>
    public GameObject? canvas;

    /// <summary>The minimap panel; it closes during a fight.</summary>
    public Animator? minimap;

    [NotData] public AttackController? attackController;

    /// <summary>The first companion's enemy sense in the scene, if a companion stands in it.</summary>
    [NotData] public CompanionAttackController? companionAttackController;

    /// <summary>The gun-shop button; shown once the gun shop is unlocked and hidden during a fight.</summary>
    public Animator? gunShopAnim;

    /// <summary>The companion objects of this level by companion slot (the state object's companion indices).</summary>
    public List<GameObject> companions = new();

    /// <summary>Kept for the scenes that set it; the level manager does not read it.</summary>
    public int whichCompanion;

    /// <summary>Frame rate the level holds the application to.</summary>
    public int targetFrameRate = LevelFrameRate;

    /// <summary>The movement stick's background (its image is switched off while a level loads).</summary>
    public GameObject? joystick;

    /// <summary>The resume button of the pause screen.</summary>
    public GameObject? resume;

    /// <summary>Full-screen fade: clears at the start, darkens at the level end.</summary>
    public Animator? blackScreen;

    /// <summary>The shield button; usable while a shield charge is held.</summary>
    public GameObject? shield;

    /// <summary>Build index of the active scene, read at the start.</summary>
    [NotData] public int sceneID;

    /// <summary>The gun-shop sound has been played in this level.</summary>
    [NotData] public bool played;

    /// <summary>Played once, when the gun-shop button first shows in a level.</summary>
    public AudioClip? gunShopSound;

    /// <summary>Played when the shield goes up.</summary>
    public AudioClip? shieldOnSound;

    /// <summary>The enemies active at the start of the level.</summary>
    [NotData] public List<Enemy> enemies = new();

    /// <summary>Played when the shield is asked for while it is already up.</summary>
    public AudioClip? shieldIsActiveAlready;

    /// <summary>The gun inventory button; pick-ups make it bounce.</summary>
    public GameObject? gunInventoryButton;

    /// <summary>The button that skips the speech on show; it follows the bubble.</summary>
    public GameObject? textSkipButton;

    /// <summary>The player's speech bubble, found among the player's children at the start.</summary>
    [NotData] public PlayerText? playerText;

    /// <summary>The companions' speech bubbles, found at the start when the level has companions.</summary>
    [NotData] public List<CompanionText> companionTexts = new();

    /// <summary>The health bar; the player plays its hit and death animations, pick-ups its heal.</summary>
    public GameObject? healthBar;

    /// <summary>Kept for the scenes that set it; the level manager does not read it.</summary>
    public string? myString;
}
