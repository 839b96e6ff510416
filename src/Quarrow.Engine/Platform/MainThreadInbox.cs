using System.Threading.Channels;

namespace Quarrow.Engine.Platform;

/// <summary>
/// Carries messages from the platform's threads to the main thread: any thread posts, the main thread takes them in
/// arrival order. The inbox is bounded and posting never waits: a message that does not fit is dropped and counted,
/// so a flood from the other side can neither block it nor grow without end.
/// </summary>
public sealed class MainThreadInbox<T>
{
    /// <summary>How many messages wait at most when no capacity is given.</summary>
    public const int DefaultCapacity = 256;

    private readonly Channel<T> channel;
    private long dropped;

    public MainThreadInbox(int capacity = DefaultCapacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "An inbox holds at least one message.");
        Capacity = capacity;
        channel = Channel.CreateBounded<T>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
            SingleWriter = false,
        });
    }

    public int Capacity { get; }

    /// <summary>From any thread: queues the message, or drops and counts it when the inbox is full. Never waits.</summary>
    public bool Post(T message)
    {
        // With the Wait mode, TryWrite refuses a full inbox instead of waiting or pushing out an older message.
        if (channel.Writer.TryWrite(message)) return true;
        Interlocked.Increment(ref dropped);
        return false;
    }

    /// <summary>On the main thread: the next waiting message, oldest first.</summary>
    public bool TryTake(out T message) => channel.Reader.TryRead(out message!);

    /// <summary>On the main thread: how many messages were dropped since the last call, and the count starts again.</summary>
    public long TakeDroppedCount() => Interlocked.Exchange(ref dropped, 0);
}
