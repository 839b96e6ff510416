using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// Makes a hit visible on the body: the sprite blinks between a hot tint and its own colours for a moment, so a
/// player who looks at the fight, not at the health bar, sees that he was struck. A new hit starts the blink again.
/// </summary>
public sealed class HitFlash : Component
{
    /// <summary>Seconds the blinking lasts after a hit.</summary>
    public const float FlashSeconds = 0.3f;

    /// <summary>Seconds of each half of a blink.</summary>
    public const float BlinkSeconds = 0.05f;

    /// <summary>The tint of the lit half of a blink.</summary>
    public Color flashColor = new(1f, 0.35f, 0.35f);

    [NotData] public SpriteRenderer? body;

    private Routine? blinking;
    private Color ownColor = Color.White;

    /// <summary>True while the body shows the hot tint.</summary>
    public bool IsLit => body != null && body.Color == flashColor;

    protected override void OnFirstFrame()
    {
        body = GetComponent<SpriteRenderer>();
        if (body != null) ownColor = body.Color;
    }

    // A blink cut short by the object going inactive must not leave the body tinted.
    protected override void OnDisabled()
    {
        if (blinking == null || body == null) return;
        body.Color = ownColor;
        blinking = null;
    }

    /// <summary>Starts (or starts again) the blink.</summary>
    public void Flash()
    {
        body ??= GetComponent<SpriteRenderer>();
        if (body == null || !GameObject.ActiveInHierarchy) return;
        if (blinking != null) StopRoutine(blinking);
        else ownColor = body.Color;
        blinking = StartRoutine(Blink(body));
    }

    private IEnumerator<Wait> Blink(SpriteRenderer sprite)
    {
        if (ScreenEffects.Reduced(Simulation))
        {
            // No blinking for a player who asked for calmer screens: the hit still shows, as one steady tint.
            sprite.Color = Color.Lerp(ownColor, flashColor, 0.5f);
            yield return Wait.ForSeconds(FlashSeconds);
            sprite.Color = ownColor;
            blinking = null;
            yield break;
        }
        for (var t = 0f; t < FlashSeconds; t += 2f * BlinkSeconds)
        {
            sprite.Color = flashColor;
            yield return Wait.ForSeconds(BlinkSeconds);
            sprite.Color = ownColor;
            yield return Wait.ForSeconds(BlinkSeconds);
        }
        blinking = null;
    }
}
