using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>
/// Tints a boss's body by the phase its health has reached, so the player sees the fight turn: the colour is the entry
/// of <see cref="colors"/> counted by how many of <see cref="healthSteps"/> the health is at or below.
/// </summary>
public sealed class BossPhaseTint : Component
{
    /// <summary>Health values at and below which the next colour shows, highest first.</summary>
    public List<int> healthSteps = new();

    /// <summary>The colour above every step, then one for each step; a short list keeps its last colour.</summary>
    public List<Color> colors = new();

    [NotData] public Enemy? enemy;
    [NotData] public SpriteRenderer? body;

    protected override void OnFirstFrame()
    {
        enemy = GetComponentInParent<Enemy>();
        body = GetComponent<SpriteRenderer>();
    }

    protected override void OnFrame()
    {
        if (enemy == null || body == null || colors.Count == 0) return;
        body.Color = colors[Math.Min(PhaseOf(enemy.healthPoints), colors.Count - 1)];
    }

    /// <summary>How many of the steps <paramref name="health"/> is at or below.</summary>
    public int PhaseOf(int health)
    {
        var phase = 0;
        foreach (var step in healthSteps)
        {
            if (health <= step) phase++;
        }
        return phase;
    }
}
