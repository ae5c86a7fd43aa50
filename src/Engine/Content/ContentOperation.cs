using Engine.Routines;

namespace Engine.Content;

/// <summary>
/// A running or finished content operation: status, result, error, download status. A routine can yield it.
/// </summary>
/// <remarks>
/// It completes on the main thread: status, result and the <see cref="Completed"/> callbacks change only there.
/// Once released it is no longer valid and its result and download status are gone; its status stays readable.
/// </remarks>
public sealed class ContentOperation<T> : IAsyncOperation
{
    private readonly bool releaseWhenDone;
    private T result;
    private Func<DownloadStatus>? downloadStatus;
    private Action<ContentOperation<T>>? completed;

    internal ContentOperation(string name, T pendingResult, bool releaseWhenDone)
    {
        Name = name;
        result = pendingResult;
        this.releaseWhenDone = releaseWhenDone;
    }

    /// <summary>What the operation does, for logs and errors.</summary>
    public string Name { get; }

    public OperationStatus Status { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Why it failed; none when it succeeded or still runs.</summary>
    public Exception? Error { get; private set; }

    /// <summary>The result; on failure the operation's fallback (0, an empty list, or what loaded).</summary>
    public T Result
    {
        get
        {
            RequireValid();
            return result;
        }
    }

    /// <summary>Runs on the main thread when the operation completes; at once when it already has.</summary>
    public event Action<ContentOperation<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Bytes to fetch and fetched; empty for an operation that downloads nothing.</summary>
    public DownloadStatus GetDownloadStatus()
    {
        RequireValid();
        var status = downloadStatus?.Invoke() ?? DownloadStatus.Empty;
        return IsDone && Status == OperationStatus.Succeeded && status.TotalBytes == 0 ? status with { Fraction = 1, IsDone = true } : status;
    }

    /// <summary>Lets go of the result; the operation is no longer valid.</summary>
    public void Release()
    {
        if (!IsValid) throw new InvalidOperationException($"the content operation \"{Name}\" was already released");
        IsValid = false;
        result = default!;
        downloadStatus = null;
    }

    public override string ToString() => $"{Name}: {(IsDone ? Status.ToString() : "running")}";

    internal void TrackDownload(Func<DownloadStatus> status) => downloadStatus = status;

    internal void Complete(T value, Exception? error)
    {
        if (IsDone) return;
        Error = error;
        Status = error == null ? OperationStatus.Succeeded : OperationStatus.Failed;
        if (IsValid) result = value;
        IsDone = true;
        var callbacks = completed;
        completed = null;
        if (callbacks != null)
        {
            foreach (Action<ContentOperation<T>> callback in callbacks.GetInvocationList())
            {
                try { callback(this); }
                catch (Exception e) { Logging.Log.Exception(e, $"a completion callback of \"{Name}\" failed"); }
            }
        }
        if (releaseWhenDone && IsValid) Release();
    }

    private void RequireValid()
    {
        if (!IsValid) throw new InvalidOperationException($"the content operation \"{Name}\" was released; read its result before releasing it");
    }
}
