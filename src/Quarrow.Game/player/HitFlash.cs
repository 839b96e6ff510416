using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// Makes a hit visible on the body: the sprite blinks between a hot tint and its own colours for a moment, so a
/// player who looks at the fight, not at the health bar, sees that he was struck. A new hit starts the blink again.
/// </summary>
public sealed partial class HitFlash : Component
{
    /// <summary>Seconds the blinking lasts after a hit.</summary>
    public const float FlashSeconds = 0.3f;

    /// <summary>Seconds of each half of a blink.</summary>
    public const float BlinkSeconds = 0.05f;

    /// <summary>The tint of the lit half of a blink.</summary>
    public Color flashColor = new(1f, 0.35f, 0.35f);

    [NotData] public SpriteRenderer? body;

    private Routine? blinking;
    private Routine? lastBlink;
    private Blink? blink;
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
        if (blinking == null) ownColor = body.Color;
        // A player in a crowd is hit several times a frame: the blink starts over in the objects of the last one.
        blink ??= new Blink(this);
        blink.Restart(body);
        blinking = lastBlink = RestartRoutine(lastBlink, blink);
    }
}
