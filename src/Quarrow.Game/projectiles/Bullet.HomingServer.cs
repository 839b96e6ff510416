using Quarrow.Engine.Timing;

namespace Quarrow.Game.Projectiles;

public sealed partial class Bullet
{
    /// <summary>
    /// Serves the queue of due homing steps: waits until the first entry is due, takes it, and goes on while entries
    /// remain. It keeps no state of its own beyond the shot's queue, so a rocket's next search starts it again as it
    /// is, with no new sequence and no new routine object (a fight starts it again many times per flight).
    /// </summary>
    private sealed class HomingServer(Bullet owner) : IEnumerator<Wait>
    {
        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var steps = owner.homingSteps;
            while (steps.Count > 0)
            {
                var (due, count) = steps.Peek();
                var wait = due - owner.Time.Time;
                if (wait > SameMoment)
                {
                    Current = Wait.ForSeconds((float)wait);
                    return true;
                }
                steps.Dequeue();
                owner.HomingStep(count);
            }
            return false;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }
}
