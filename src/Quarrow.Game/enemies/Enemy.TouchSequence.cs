using Quarrow.Engine.Timing;

namespace Quarrow.Game.Enemies;

public sealed partial class Enemy
{
    /// <summary>
    /// One touch as a timed sequence: the touch at once, then, after a touch on the player, a pause of half a second to a
    /// second before the enemy counts the player as touched. An enemy starts one every attack cycle, so the object is
    /// started again (<see cref="Begin"/>) for a later touch instead of a new one being made.
    /// </summary>
    private sealed class TouchSequence(Enemy owner) : IEnumerator<Wait>
    {
        private int step;

        /// <summary>The routine object the sequence last ran in.</summary>
        public Routine? Routine;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>Makes the sequence a new touch, from its start.</summary>
        public TouchSequence Begin()
        {
            step = 0;
            Current = default;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    if (!owner.TouchNow())
                    {
                        step = 2;
                        return false;
                    }
                    Current = Wait.ForSeconds(owner.Random.Range(0.5f, 1f));
                    return true;
                case 1:
                    step = 2;
                    owner.playerTouched = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();

        public void Dispose()
        {
        }
    }
}
