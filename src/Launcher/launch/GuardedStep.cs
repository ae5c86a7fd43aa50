namespace entry;

/// <summary>
/// A nested step of a routine, run in place as yielding the step itself would run it (nested iterators inside it
/// included), except that an error it raises ends only the step: the error is logged and kept, and the routine
/// that waits on the step goes on and decides what follows.
/// </summary>
internal sealed class GuardedStep : IEnumerator, IDisposable
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly string what;

    public GuardedStep(IEnumerator step, string what)
    {
        stack.Push(step);
        this.what = what;
    }

    /// <summary>What the step raised; none while it runs or when it ended normally.</summary>
    public Exception? Error { get; private set; }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                Log.Exception(e, what + " failed");
                Dispose();
                return false;
            }
            if (!moved)
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            // as a routine takes it: an operation is waited for, a bare iterator runs nested
            if (top.Current is IEnumerator nested and not Engine.Routines.IAsyncOperation)
            {
                stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("a step runs once");

    // A stopped routine disposes the step: the iterators it was in are disposed too, innermost first.
    public void Dispose()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "cleaning up " + what + " failed");
            }
        }
    }
}
