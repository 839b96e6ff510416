using System.Collections.Concurrent;
using Quarrow.Engine.Platform;

namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// The sponsor layer's own thread, which sends its answers to the game's listener, as the advertising side of a
/// phone does from a thread of its own. The main thread only queues them here.
/// </summary>
internal sealed class SponsorAnswers : IDisposable
{
    public const string ListenerMethod = "sendToVantor";

    private readonly BlockingCollection<string> outgoing = new(boundedCapacity: 64);
    private readonly Thread thread;
    private NativeProxy? listener;

    public SponsorAnswers()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Sponsor answers" };
        thread.Start();
    }

    /// <summary>The listener the game handed over; answers before it are dropped, as no one listens yet.</summary>
    public NativeProxy? Listener
    {
        get => Volatile.Read(ref listener);
        set => Volatile.Write(ref listener, value);
    }

    /// <summary>Sent so far, for the log and the tests.</summary>
    public int Sent => Volatile.Read(ref sent);

    private int sent;

    /// <summary>From the main thread: queues an answer for the layer's thread.</summary>
    public void Send(string message)
    {
        if (!outgoing.IsAddingCompleted) outgoing.TryAdd(message);
    }

    private void Run()
    {
        foreach (var message in outgoing.GetConsumingEnumerable())
        {
            Listener?.Invoke(ListenerMethod, new object?[] { message });
            Interlocked.Increment(ref sent);
        }
    }

    public void Dispose()
    {
        outgoing.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
        outgoing.Dispose();
    }
}
