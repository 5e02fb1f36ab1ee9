using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Http;

/// <summary>
/// A request in flight. It completes on the main thread, in the task stage of a frame: <see cref="Reply"/> is set,
/// <see cref="IsDone"/> turns true and the completion callback runs. A task may yield it to wait for the reply.
/// </summary>
public sealed class HttpOperation : IFrameWait
{
    private readonly Action<HttpReply>? _onComplete;

    internal HttpOperation(HttpRequest request, Action<HttpReply>? onComplete)
    {
        Request = request;
        _onComplete = onComplete;
    }

    public HttpRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null until done.</summary>
    public HttpReply? Reply { get; private set; }

    void IFrameWait.Begin(FrameClock clock)
    {
    }

    bool IFrameWait.IsFinished(FrameClock clock) => IsDone;

    internal void Complete(HttpReply reply)
    {
        Reply = reply;
        IsDone = true;
        _onComplete?.Invoke(reply);
    }
}
