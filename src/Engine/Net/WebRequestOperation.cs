using Engine.Routines;

namespace Engine.Net;

/// <summary>A sent web request in flight; a routine can wait on it.</summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    private Action<WebRequestOperation>? completed;
    private bool notified;

    internal WebRequestOperation(WebRequest request) => Request = request;

    /// <summary>The request this operation carries.</summary>
    public WebRequest Request { get; }

    /// <summary>True once the request is done; flips on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Raised once on the main thread when the result lands; a handler added after that runs at once. Not raised for a
    /// request disposed before it completed.
    /// </summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value == null) return;
            if (!IsDone)
            {
                completed += value;
                return;
            }
            if (notified) Invoke(value);
        }
        remove => completed -= value;
    }

    internal void Finish(bool notify)
    {
        if (IsDone) return;
        IsDone = true;
        notified = notify;
        var handlers = completed;
        completed = null;
        if (!notify || handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
            Invoke((Action<WebRequestOperation>)handler);
    }

    // One failing handler must not keep the others from hearing about the result.
    private void Invoke(Action<WebRequestOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Logging.Log.Exception(e, $"a completion handler of {Request} failed");
        }
    }
}
