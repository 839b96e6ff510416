/*
 * Steps the body sprite through a hit's blink as a hand-written state machine over the fields of
 * HitFlash. Flash calls Restart and then hands the sequence to RestartRoutine; each MoveNext sets
 * a colour, leaves the wait in Current and records the step to resume at. The last step clears the
 * owner's blinking field, which Flash and OnDisabled read to tell whether a tint may be showing.
 */
using Quarrow.Engine;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

public sealed partial class HitFlash
{
    /// <summary>
    /// The blink as a timed sequence that can be set back to its start, so a new hit starts it over without a new
    /// sequence: lit and unlit halves for <see cref="FlashSeconds"/>, or one steady half tint for a player who asked
    /// for calmer screens.
    /// </summary>
    private sealed class Blink : IEnumerator<Wait>
    {
        private readonly HitFlash owner;
        private SpriteRenderer? sprite;
        private Step next;
        private float shown;

        private enum Step
        {
            Begin,
            AfterLit,
            AfterUnlit,
            SteadyEnd,
            Done,
        }

        public Blink(HitFlash owner) => this.owner = owner;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Restart(SpriteRenderer on)
        {
            sprite = on;
            next = Step.Begin;
            shown = 0f;
        }

        public bool MoveNext()
        {
            // Restart must have run first, as it alone sets the sprite.
            var s = sprite!;
            switch (next)
            {
                case Step.Begin:
                    if (ScreenEffects.Reduced(owner.Simulation))
                    {
                        s.Color = Color.Lerp(owner.ownColor, owner.flashColor, 0.5f);
                        return Yield(FlashSeconds, Step.SteadyEnd);
                    }
                    return LitOrDone(s);
                case Step.AfterLit:
                    s.Color = owner.ownColor;
                    return Yield(BlinkSeconds, Step.AfterUnlit);
                case Step.AfterUnlit:
                    // Counts a whole lit and unlit pair, 0.1 s, so the total goes 0.1, 0.2, 0.3
                    // and the third pair is the last.
                    shown += 2f * BlinkSeconds;
                    return LitOrDone(s);
                case Step.SteadyEnd:
                    s.Color = owner.ownColor;
                    return Done();
                default:
                    return false;
            }
        }

        private bool LitOrDone(SpriteRenderer s)
        {
            if (!(shown < FlashSeconds)) return Done();
            s.Color = owner.flashColor;
            return Yield(BlinkSeconds, Step.AfterLit);
        }

        private bool Yield(float seconds, Step then)
        {
            Current = Wait.ForSeconds(seconds);
            next = then;
            return true;
        }

        private bool Done()
        {
            // With this null, the next Flash reads ownColor from the body again, so each path here
            // must have put the sprite's own colour back first.
            owner.blinking = null;
            next = Step.Done;
            return false;
        }

        public void Reset() => next = Step.Begin;

        public void Dispose()
        {
        }
    }
}
