using Quarrow.Engine.Platform;

namespace Quarrow.Game.Ads;

/// <summary>
/// What the other side of the bridge holds to send messages back. It calls <see cref="sendToVantor"/> on a thread of
/// its own, so a message is only posted to its bridge's inbox here; the bridge reads it on the main thread.
/// </summary>
public sealed class ExActivityListener : NativeProxy
{
    public const string JavaInterface = "com.krel.tovanest.sela.ExActivityListener";

    private readonly MainThreadInbox<string?> inbox;

    public ExActivityListener(MainThreadInbox<string?> inbox) : base(JavaInterface) => this.inbox = inbox;

    /// <summary>From the other side, on any thread. Never waits: a message that finds the inbox full is dropped and counted.</summary>
    public void sendToVantor(string? message) => inbox.Post(message);

    public override bool Invoke(string method, object?[] args)
    {
        if (method != nameof(sendToVantor) || args.Length != 1 || args[0] is not (string or null)) return false;
        sendToVantor((string?)args[0]);
        return true;
    }
}
