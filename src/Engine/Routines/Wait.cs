using System.Collections;

namespace Engine.Routines;

/// <summary>The waits a routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Resumes in the first frame at least this many seconds of host time later.</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds);

    /// <summary>Resumes once the operation is done.</summary>
    public static IAsyncOperation For(IAsyncOperation operation) => operation;

    /// <summary>
    /// Runs the step nested, as yielding it would, except that an exception it raises ends only the step: the step
    /// records it and the yielding routine goes on.
    /// </summary>
    public static ContainedStep Contained(IEnumerator step, string what)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentException.ThrowIfNullOrEmpty(what);
        return new ContainedStep(step, what);
    }

    /// <summary>Resumes once the condition holds, checked every frame.</summary>
    public static ConditionWait Until(Func<bool> condition) => new(condition);
}
