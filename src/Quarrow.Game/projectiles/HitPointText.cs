using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// A floating number (damage, points, heal): drawn above the scene and gone after a moment. Its creator sets the text.
/// Numbers made in quick succession at one place step aside and up from the ones still young there, so a burst of
/// hits reads as a column of numbers rather than one smudge.
/// </summary>
public sealed class HitPointText : Component
{
    /// <summary>Numbers that started within this distance of each other (units) count as one pile.</summary>
    public const float PileRadius = 0.8f;

    /// <summary>A number younger than this (seconds) still holds its place in the pile.</summary>
    public const float PileSeconds = 0.5f;

    /// <summary>How far each later number of a pile starts above the one before it (units).</summary>
    public const float RowHeight = 0.55f;

    /// <summary>How far the numbers of a pile alternate to the left and the right (units).</summary>
    public const float SideStep = 0.4f;

    /// <summary>Rows a pile climbs before it starts again at the bottom.</summary>
    public const int MaxRows = 4;

    [NotData]
    public Renderer? textComponent;
    /// <summary>Lower bound (seconds) of how long the number stays.</summary>
    public float minDestroyTime;
    /// <summary>Upper bound (seconds) of how long the number stays.</summary>
    public float maxDestroyTime;

    /// <summary>Where the creator put the number, before it stepped aside.</summary>
    [NotData] public Vector3 origin;

    /// <summary>The game time the number started at.</summary>
    [NotData] public double bornAt = double.NegativeInfinity;

    /// <summary>Its place in its pile: 0 for the first number there.</summary>
    [NotData] public int pileIndex;

    protected override void OnEnabled() => Live<HitPointText>.Add(this);

    protected override void OnDisabled() => Live<HitPointText>.Remove(this);

    protected override void OnFirstFrame()
    {
        textComponent = GetComponent<Renderer>();
        if (textComponent != null)
        {
            textComponent.SortingLayerName = "PlayerText";
            textComponent.SortingOrder = 2;
        }
        TakePlaceInPile();
        Destroy(GameObject, Random.Range(minDestroyTime, maxDestroyTime));
    }

    private void TakePlaceInPile()
    {
        origin = Transform.Position;
        bornAt = Time.Time;
        var taken = 0;
        var live = Live<HitPointText>.In(Simulation);
        for (var i = 0; i < live.Count; i++)
        {
            var other = live[i];
            if (other == this || Time.Time - other.bornAt > PileSeconds) continue;
            if (Vector2.Distance(new Vector2(other.origin.X, other.origin.Y), new Vector2(origin.X, origin.Y)) > PileRadius) continue;
            taken = Math.Max(taken, other.pileIndex + 1);
        }
        pileIndex = taken;
        var row = taken % MaxRows;
        // 0 stays in the middle; then right, left, right... one side step each.
        var side = taken == 0 ? 0f : (taken % 2 == 1 ? SideStep : -SideStep);
        Transform.Position = origin + new Vector3(side, row * RowHeight, 0f);
    }
}
