using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Interface;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>
/// The boss health bar on the level's interface. It slides in (and the points display out of its way) while the player
/// is near a living boss, and shows the boss's health as a fill and as "health/full". The fill it shows lags one frame
/// behind the health. Once the boss is dead and no boss collider is near the player, it slides out again.
/// </summary>
public sealed class EnemyBossHealthBar : Component
{
    /// <summary>The fill computed in the latest frame, 0 to 1; the filler shows it from the next frame.</summary>
    [NotData] public float fillAmount;

    /// <summary>The filled image whose fill amount shows the health.</summary>
    public Image? filler;

    /// <summary>The boss shown: the first in the scene.</summary>
    [NotData] public Boss? boss;

    /// <summary>The health of a full bar.</summary>
    [NotData] public float MaxValue;

    /// <summary>The label of current and full health.</summary>
    public TextField? bossHealthText;

    /// <summary>The player's aiming, whose boss check tells whether a boss is near.</summary>
    [NotData] public AttackController? attackController;

    /// <summary>The bar's own animator: "BossHealthBarIn" and "BossHealthBarOut".</summary>
    [NotData] public Animator? bossHealthAnim;

    /// <summary>The points display's animator: "PointIn" and "PointOut".</summary>
    public Animator? pointsAnim;

    /// <summary>The text above the bar that shows the boss's name (optional); it takes the key the boss names.</summary>
    public Localize? bossName;

    private Enemy? enemy;

    /// <summary>Sets the fill for a health value.</summary>
    public float Value
    {
        set => fillAmount = value / MaxValue;
    }

    protected override void OnFirstFrame()
    {
        boss = Simulation.FindObjectOfType<Boss>();
        bossHealthAnim = GetComponent<Animator>();
        attackController = Simulation.FindObjectOfType<PlayerController>()?.GetComponentInChildren<AttackController>()
            ?? Simulation.FindObjectOfType<AttackController>();
        if (boss == null) return;
        boss.RecordStartHealth();
        enemy = boss.Enemy;
        if (bossName != null && boss.bossNameTextKey.Length > 0)
        {
            Locale.ApplyFirstUseLanguage(Simulation);
            bossName.localizationKey = boss.bossNameTextKey;
            bossName.UpdateLocale();
        }
        MaxValue = boss.bossMaxHealth;
        if (enemy != null) ShowLabel(enemy.healthPoints);
    }

    protected override void OnFrame()
    {
        if (boss == null || enemy == null) return;
        var near = attackController != null && attackController.isBossAround;
        if (!enemy.isDead && near)
        {
            pointsAnim?.Play("PointIn");
            bossHealthAnim?.Play("BossHealthBarIn");
            if (filler != null && fillAmount != filler.FillAmount) filler.FillAmount = fillAmount;
            fillAmount = MaxValue > 0f ? Map(enemy.healthPoints, 0f, MaxValue, 0f, 1f) : 0f;
            ShowLabel(enemy.healthPoints);
        }
        else if (enemy.isDead && !near)
        {
            pointsAnim?.Play("PointOut");
            bossHealthAnim?.Play("BossHealthBarOut");
        }
    }

    /// <summary>Maps <paramref name="value"/> from the range [inMin, inMax] onto [outMin, outMax] along a straight line.</summary>
    public static float Map(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    private void ShowLabel(int health)
    {
        if (bossHealthText == null) return;
        bossHealthText.Text = health.ToString(CultureInfo.InvariantCulture) + "/" + MaxValue.ToString(CultureInfo.InvariantCulture);
    }
}
