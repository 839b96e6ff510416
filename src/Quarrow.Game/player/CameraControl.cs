using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Maps;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// Moves the level camera every physics step: it glides toward each marker near the player, glides slowly while a
/// fight is on and speeds up again afterwards, and shakes when the player is hit. The camera follows only markers, so
/// one must sit on the player. Where the level has bounds, the view stays inside them: the camera never shows the void
/// outside a map.
/// </summary>
public sealed class CameraControl : Component
{
    /// <summary>The approach rate outside a fight, which the rate climbs back to (and just past) after one.</summary>
    public const float CalmSmoothing = 12f;

    /// <summary>The approach rate while an enemy is near.</summary>
    public const float FightSmoothing = 2f;

    /// <summary>How fast the rate climbs back after a fight, per second.</summary>
    public const float SmoothingRecovery = 8f;

    /// <summary>Every marker that was active when the level started.</summary>
    [NotData] public List<Target> targets = new();

    /// <summary>The marker being approached, at the camera's own depth.</summary>
    [NotData] public Vector3 targetPos;

    /// <summary>Approach rate: the camera covers this times the step's length of the remaining distance each step.</summary>
    public float smoothing = CalmSmoothing;

    [NotData] public AttackController? attackController;

    /// <summary>This step's shake offset.</summary>
    [NotData] public Vector3 screenShakeActive;

    /// <summary>Remaining shake strength: the largest offset either way.</summary>
    [NotData] public float screenShakeAmount;

    /// <summary>Shake strength lost per second.</summary>
    public float screenShakeDecay = 1.4f;

    /// <summary>The approach rate out of a fight while a companion's marker is on (it speaks or fights).</summary>
    public const float CompanionSmoothing = 5f;

    /// <summary>The marker of the companion the camera last took in; its being on sets the companion flag.</summary>
    [NotData] public Target? companionTarget;

    /// <summary>The level's rectangle the view stays in, found when the level starts; none leaves the camera free.</summary>
    [NotData] public LevelBounds? bounds;

    protected override void OnFirstFrame()
    {
        attackController = Simulation.FindObjectOfType<AttackController>();
        bounds = Simulation.FindObjectOfType<LevelBounds>();
        targets.Clear();
        Simulation.FindObjectsOfType(targets);
    }

    protected override void OnPhysicsStep()
    {
        var d = Time.FixedDeltaTime;
        foreach (var target in targets)
        {
            if (target.IsDestroyed || !target.Enabled || !target.isTarget) continue;
            var at = target.Transform.Position;
            var here = Transform.Position;
            targetPos = new Vector3(at.X, at.Y, here.Z);
            Transform.Position = Vector3.Lerp(here, targetPos, Math.Clamp(smoothing * d, 0f, 1f));
        }

        var fighting = false;
        var companionOn = companionTarget != null && !companionTarget.IsDestroyed && companionTarget.Enabled && companionTarget.isTarget;
        if (attackController != null)
        {
            attackController.IsCompanionAround = companionOn;
            fighting = attackController.IsEnemyAround;
        }
        if (fighting) smoothing = FightSmoothing;
        // A companion who speaks or fights near the player draws the view at a gentler rate, so both stay in it.
        else if (companionOn) smoothing = CompanionSmoothing;
        else if (smoothing <= CalmSmoothing) smoothing += SmoothingRecovery * d;

        if (screenShakeAmount > 0f)
        {
            var a = screenShakeAmount;
            screenShakeActive = new Vector3(Random.Range(-a, a), Random.Range(-a, a), 0f);
            screenShakeAmount -= screenShakeDecay * d;
        }
        else
        {
            screenShakeActive = Vector3.Zero;
        }
        // Not taken back: the next steps' glide pulls the camera home.
        Transform.Position += screenShakeActive;
        HoldInsideBounds();
    }

    private void HoldInsideBounds()
    {
        if (bounds == null || bounds.IsDestroyed) return;
        var camera = GetComponent<Camera>();
        var half = camera != null ? camera.ViewSize / 2f : new Vector2(Display.VirtualWidth, Display.VirtualHeight) / Display.PixelsPerUnit / 2f;
        var here = Transform.Position;
        var held = bounds.Hold(new Vector2(here.X, here.Y), half);
        if (held.X != here.X || held.Y != here.Y) Transform.Position = new Vector3(held.X, held.Y, here.Z);
    }

    /// <summary>
    /// Takes in the marker of a companion who joins the level after the camera started (the level manager switches
    /// the recruited companions on at its own start).
    /// </summary>
    public void AddCompanionTarget(Target marker)
    {
        if (!targets.Contains(marker)) targets.Add(marker);
        companionTarget = marker;
    }

    /// <summary>Starts a shake of strength <paramref name="toShake"/>, replacing what is left of the last one.</summary>
    public void ScreenShake(float toShake) => screenShakeAmount = ScreenEffects.Reduced(Simulation) ? 0f : toShake;
}
