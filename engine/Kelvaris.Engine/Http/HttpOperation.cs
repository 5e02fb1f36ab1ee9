using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Http;

/// <summary>
/// A request in flight. It completes on the main thread, in the task stage of a frame: <see cref="Reply"/> is set,
/// <see cref="IsDone"/> turns true and the completion callback runs. A task may yield it to wait for the reply.
/// <see cref="Abort"/> ends it at once without a callback; so does the destruction of its owner, when it has one.
/// </summary>
public sealed class HttpOperation : IFrameWait
{
    internal const string AbortedError = "Request aborted";

    private readonly Action<HttpReply>? _onComplete;
    private readonly CancellationTokenSource _abort = new();

    internal HttpOperation(HttpRequest request, Action<HttpReply>? onComplete, Runtime.Component? owner)
    {
        Request = request;
        _onComplete = onComplete;
        Owner = owner;
    }

    public HttpRequest Request { get; }

    /// <summary>The component whose destruction ends the request; null for none.</summary>
    public Runtime.Component? Owner { get; }

    /// <summary>True once aborted, by <see cref="Abort"/> or because the owner was destroyed; the callback never ran.</summary>
    public bool IsAborted { get; private set; }

    internal CancellationToken AbortToken => _abort.Token;

    public bool IsDone { get; private set; }

    /// <summary>Null until done.</summary>
    public HttpReply? Reply { get; private set; }

    void IFrameWait.Begin(FrameClock clock)
    {
    }

    bool IFrameWait.IsFinished(FrameClock clock) => IsDone;

    /// <summary>
    /// Stops the exchange: done at once with a connection failure ("Request aborted") as its reply, and the callback
    /// never runs. Nothing happens to a request already done.
    /// </summary>
    public void Abort()
    {
        if (IsDone)
            return;
        IsAborted = true;
        Reply = HttpReply.Failed(HttpFailure.Connection, AbortedError);
        IsDone = true;
        _abort.Cancel();
    }

    internal void Complete(HttpReply reply)
    {
        if (IsDone)
            return;
        if (Owner is { IsAlive: false })
        {
            Abort();
            return;
        }
        Reply = reply;
        IsDone = true;
        _onComplete?.Invoke(reply);
    }
}
