using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A nested step whose failure ends only the step: the error is logged and kept here, and the routine that yielded
/// the step resumes and decides what follows. Made by <see cref="Wait.Contained"/>.
/// </summary>
public sealed class ContainedStep
{
    internal ContainedStep(IEnumerator body, string what)
    {
        Body = body;
        What = what;
    }

    internal IEnumerator Body { get; }

    /// <summary>What the step does, for the log: "{What} failed".</summary>
    public string What { get; }

    /// <summary>What the step raised; none while it runs or when it ended normally.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>True when the step ended by an exception.</summary>
    public bool Failed => Error != null;
}
