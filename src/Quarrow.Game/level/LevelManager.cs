using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Level;

/// <summary>
/// The controller of a level scene: it keeps the points and the health on the screen, holds the health bar the player
/// animates when hit, holds the level to thirty frames a second and counts points and kills into the state object.
/// Still to come: the checkpoint and music at the start, the in-game bars, the level name and the per-level enemy
/// health, the companions, the shield input and button, the gun-shop button, the minimap, the speech skip button and
/// the resume after the pause screen.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Frame rate a level holds the application to.</summary>
    public const int LevelFrameRate = 30;

    /// <summary>The health text turns to this colour below <see cref="LowHealth"/>.</summary>
    public static readonly Color LowHealthColor = new(1f, 0f, 0f, 1f);

    /// <summary>The health text's colour from <see cref="LowHealth"/> up.</summary>
    public static readonly Color HealthColor = new(191f / 255f, 214f / 255f, 110f / 255f, 213f / 255f);

    /// <summary>Health below this shows in <see cref="LowHealthColor"/>.</summary>
    public const int LowHealth = 40;

    /// <summary>Shows the player's points.</summary>
    public TextField? pointsText;

    /// <summary>Marker of the player's starting place.</summary>
    public GameObject? levelStartPoint;

    [NotData] public PlayerController? player;

    /// <summary>Shows the health as health/maximum.</summary>
    public TextField? healthText;

    /// <summary>The level's interface canvas, shown when the level is created.</summary>
    public GameObject? canvas;

    [NotData] public AttackController? attackController;

    /// <summary>Frame rate the level holds the application to.</summary>
    public int targetFrameRate = LevelFrameRate;

    /// <summary>The health bar; the player plays its hit and death animations.</summary>
    public GameObject? healthBar;

    // The texts last written and the numbers they show: the display is refreshed every frame, and building the same
    // two strings anew each frame would only feed the collector.
    private string? shownPoints;
    private int shownPointsValue;
    private string? shownHealth;
    private int shownHealthValue;
    private int shownMaximumValue;

    protected override void OnCreated() => canvas?.SetActive(true);

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = LevelFrameRate;
        // The frame rate paces the simulation; waiting for the display's refresh would only hold frames back.
        Display.Of(Simulation).VerticalSync = false;
        canvas?.SetActive(true);
        player = Simulation.FindObjectOfType<PlayerController>();
        if (player != null && levelStartPoint != null) levelStartPoint.Transform.Position = player.Transform.Position;
        attackController = player?.GetComponentInChildren<AttackController>();
    }

    protected override void OnFrame()
    {
        if (Time.TargetFrameRate != targetFrameRate) Time.TargetFrameRate = targetFrameRate;
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        ShowPoints(state);
        ShowHealth();
        if (healthText != null) healthText.Color = state.healthPoints >= LowHealth ? HealthColor : LowHealthColor;
    }

    /// <summary>Writes the health as the decimal health, "/", the decimal maximum into <see cref="healthText"/>.</summary>
    public void ShowHealth()
    {
        var state = GlobalControl.Of(Simulation);
        if (healthText == null || state == null) return;
        var health = state.healthPoints;
        var maximum = state.maxHealthPoints;
        if (shownHealth == null || health != shownHealthValue || maximum != shownMaximumValue)
        {
            shownHealth = HealthText(health, maximum);
            shownHealthValue = health;
            shownMaximumValue = maximum;
        }
        healthText.Text = shownHealth;
    }

    private void ShowPoints(GlobalControl state)
    {
        if (pointsText == null) return;
        if (shownPoints == null || state.xPoints != shownPointsValue)
        {
            shownPoints = state.xPoints.ToString(CultureInfo.InvariantCulture);
            shownPointsValue = state.xPoints;
        }
        pointsText.Text = shownPoints;
    }

    public static string HealthText(int health, int maximum) =>
        health.ToString(CultureInfo.InvariantCulture) + "/" + maximum.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds to the player's points and shows the new sum.</summary>
    public void AddPoints(int pointsToAdd)
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        state.xPoints += pointsToAdd;
        ShowPoints(state);
    }

    /// <summary>Counts killed enemies into the state object.</summary>
    public void AddDeadBody(int killedEnemyToAdd)
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null) state.killedEnemies += killedEnemyToAdd;
    }
}
