using System.Collections;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>A running routine: a stack of iterators resumed by the frame loop. Also a handle to stop it.</summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private bool stepping;

    internal Routine(ScriptComponent? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component that started it; none for routines of the host.</summary>
    public ScriptComponent? Owner { get; }

    /// <summary>True once it ended, was stopped or failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ended by an exception.</summary>
    public bool Faulted { get; private set; }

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
        if (!stepping) DisposeStack();
    }

    // Innermost first, as unwinding would; a routine stopped from inside its own step is disposed once the step returns.
    private void DisposeStack()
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
            StepUntilWait(host);
        }
        finally
        {
            stepping = false;
            if (IsDone) DisposeStack();
        }
    }

    private void StepUntilWait(EngineHost host)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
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
            if (Accept(top.Current, host)) return;
        }
    }

    private void Fail(Exception e)
    {
        string owner = Owner == null ? "the host" : $"{Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"";
        Logging.Log.Exception(e, $"a routine of {owner} failed");
        Faulted = true;
        Stop();
    }

    // True when the yielded value is a wait; false when a nested iterator was pushed and should run now.
    private bool Accept(object? yielded, EngineHost host)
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
            case Routine other:
                Waiting = WaitKind.Routine;
                Operation = other;
                return true;
            case IAsyncOperation operation:
                Waiting = WaitKind.Operation;
                Operation = operation;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                Waiting = WaitKind.NextFrame;
                ResumeAfterFrame = host.Time.FrameCount;
                return true;
        }
    }

    // True when the routine's wait is over in the routines stage of this frame.
    internal bool IsDue(EngineHost host)
    {
        switch (Waiting)
        {
            case WaitKind.NextFrame:
                return host.Time.FrameCount > ResumeAfterFrame;
            case WaitKind.Seconds:
                return host.Time.Now >= ResumeAt - 1e-9;
            case WaitKind.Routine:
                if (Operation is Routine inner && inner.Faulted)
                {
                    Faulted = true;
                    Stop();
                    return false;
                }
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

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Routine,
        Operation,
    }
}
