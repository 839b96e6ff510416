using System.Numerics;

namespace Quarrow.Game.Companions;

/// <summary>
/// The way the player went, as a companion following him remembers it: his position every half unit he walks, the
/// last 64 of them. Pulled straight at the player, a companion would press into the wall of every corner he turns and
/// be shut out by every door he passes; when a wall stands between them it makes for the newest of these places it can
/// see instead, and so comes round after him.
/// </summary>
public sealed class CompanionTrail
{
    /// <summary>How far the player walks between two remembered places.</summary>
    public const float Spacing = 0.5f;

    public const int Length = 64;

    private readonly Vector2[] points = new Vector2[Length];
    private int newest = -1;

    public int Count { get; private set; }

    /// <summary>The remembered place <paramref name="age"/> steps back, 0 the newest.</summary>
    public Vector2 this[int age] => points[(newest - age + Length) % Length];

    /// <summary>Remembers where the player is, if he has walked far enough from the last place remembered.</summary>
    public void Note(Vector2 player)
    {
        if (Count > 0 && Vector2.DistanceSquared(points[newest], player) < Spacing * Spacing) return;
        newest = (newest + 1) % Length;
        points[newest] = player;
        if (Count < Length) Count++;
    }

    /// <summary>The newest remembered place that <paramref name="inSight"/> says can be seen from <paramref name="from"/>, or null.</summary>
    public Vector2? NewestInSight(Vector2 from, Func<Vector2, Vector2, bool> inSight)
    {
        for (var age = 0; age < Count; age++)
        {
            if (inSight(from, this[age])) return this[age];
        }
        return null;
    }
}
