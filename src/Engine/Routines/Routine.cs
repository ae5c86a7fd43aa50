using System.Collections;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>A running routine: a stack of iterators resumed by the frame loop. Also a handle to stop it.</summary>
/// <remarks>
/// A wait that is already over when it is yielded (a finished routine, a done operation, a nested step) does not
/// cost a frame: the routine goes on in the same pass. Only a frame, a time and the end of a frame always wait.
/// </remarks>
public sealed class Routine : IAsyncOperation
{
    // A routine that yields ready waits without end would hold the frame: past this many in one step it waits a frame.
    internal const int MaxReadyWaitsPerStep = 1000;

    private readonly Stack<Frame> stack = new();
    private bool stepping;
    private Exception? failureOfWaited;

    internal Routine(ScriptComponent? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(new Frame(body, null));
    }

    /// <summary>The component that started it; none for routines of the host.</summary>
    public ScriptComponent? Owner { get; }

    /// <summary>True once it ended, was stopped or failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by an exception.</summary>
    public bool Faulted { get; private set; }

    /// <summary>The exception that ended it; none unless it faulted.</summary>
    public Exception? Error { get; private set; }

    internal WaitKind Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long ResumeAfterFrame { get; private set; }

    internal IAsyncOperation? Operation { get; private set; }

    /// <summary>Stops it; a finished routine ignores this. The iterators it was in are disposed, so their finally blocks run.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Operation = null;
        if (!stepping) DisposeFrames(0);
    }

    // Disposes the frames above the given depth, innermost first, as unwinding would; a routine stopped from inside
    // its own step is disposed once the step returns.
    private void DisposeFrames(int keep)
    {
        while (stack.Count > keep)
        {
            if (stack.Pop().Iterator is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e, "cleaning up a stopped routine failed");
            }
        }
    }

    // Runs until the next wait, the end, or an exception.
    internal void Step(EngineHost host)
    {
        stepping = true;
        try
        {
            if (failureOfWaited is { } failure)
            {
                failureOfWaited = null;
                if (!Contain(failure, alreadyLogged: true))
                {
                    Faulted = true;
                    Error = failure;
                    Stop();
                }
            }
            StepUntilWait(host);
        }
        finally
        {
            stepping = false;
            if (IsDone) DisposeFrames(0);
        }
    }

    private void StepUntilWait(EngineHost host)
    {
        int readyWaits = 0;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.Iterator.MoveNext();
            }
            catch (Exception e)
            {
                if (Contain(e, alreadyLogged: false)) continue;
                Fail(e);
                return;
            }
            if (IsDone) return; // the body stopped its own routine, or destroyed or deactivated its owner
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            if (Accept(top.Iterator.Current, host, ref readyWaits)) return;
        }
    }

    // An exception inside a contained step ends that step only: the frames up to the innermost contained step are
    // unwound and the step keeps the error. False when no contained step encloses the failure.
    private bool Contain(Exception e, bool alreadyLogged)
    {
        int depth = stack.Count;
        ContainedStep? guard = null;
        foreach (var frame in stack)
        {
            depth--;
            if (frame.Guard == null) continue;
            guard = frame.Guard;
            break;
        }
        if (guard == null) return false;
        DisposeFrames(depth);
        guard.Error = e;
        if (alreadyLogged) Logging.Log.Error($"{guard.What} failed: {e.Message}");
        else Logging.Log.Exception(e, guard.What + " failed");
        return true;
    }

    private void Fail(Exception e)
    {
        string owner = Owner == null ? "the host" : $"{Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"";
        Logging.Log.Exception(e, $"a routine of {owner} failed");
        Faulted = true;
        Error = e;
        Stop();
    }

    // True when the yielded value is a wait to keep; false when the routine goes on now: a nested iterator was
    // pushed, or the wait was already over.
    private bool Accept(object? yielded, EngineHost host, ref int readyWaits)
    {
        Operation = null;
        switch (yielded)
        {
            case null:
                Waiting = WaitKind.NextFrame;
                ResumeAfterFrame = host.Time.FrameCount;
                return true;
            case SecondsWait seconds:
                Waiting = WaitKind.Seconds;
                ResumeAt = host.Time.Now + seconds.Seconds;
                return true;
            case EndOfFrameWait:
                Waiting = WaitKind.EndOfFrame;
                return true;
            case ContainedStep step:
                stack.Push(new Frame(step.Body, step));
                return false;
            case Routine other:
                Waiting = WaitKind.Routine;
                Operation = other;
                if (!other.IsDone || ++readyWaits > MaxReadyWaitsPerStep) return true;
                if (!other.Faulted) return false;
                // the waited routine's failure reaches this one as if it were raised here
                failureOfWaited = other.Error ?? new InvalidOperationException("the waited routine failed");
                return true;
            case IAsyncOperation operation:
                Waiting = WaitKind.Operation;
                Operation = operation;
                return ++readyWaits > MaxReadyWaitsPerStep || !OperationIsDone();
            case IEnumerator nested:
                stack.Push(new Frame(nested, null));
                return false;
            default:
                Waiting = WaitKind.NextFrame;
                ResumeAfterFrame = host.Time.FrameCount;
                return true;
        }
    }

    /// <summary>True while it waits for a routine or an operation, the waits that can end at any point of a frame.</summary>
    internal bool WaitsForWork => !IsDone && Waiting is WaitKind.Routine or WaitKind.Operation;

    // True when the routine's wait is over in the routines stage of this frame.
    internal bool IsDue(EngineHost host)
    {
        if (failureOfWaited != null) return true;
        switch (Waiting)
        {
            case WaitKind.NextFrame:
                return host.Time.FrameCount > ResumeAfterFrame;
            case WaitKind.Seconds:
                return host.Time.Now >= ResumeAt - 1e-9;
            case WaitKind.Routine:
                if (Operation is Routine { Faulted: true } inner) failureOfWaited = inner.Error ?? new InvalidOperationException("the waited routine failed");
                return Operation!.IsDone;
            case WaitKind.Operation:
                return OperationIsDone();
            default:
                return false;
        }
    }

    // A wait's own failure (a condition that throws) ends this routine like a failure of its body, not the frame.
    private bool OperationIsDone()
    {
        try
        {
            return Operation!.IsDone;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private readonly record struct Frame(IEnumerator Iterator, ContainedStep? Guard);

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Routine,
        Operation,
    }
}
