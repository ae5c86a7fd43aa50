/*
 * Evaluates its condition afresh on each IsDone read; if that throws, the waiting routine ends as
 * faulted.
 */
namespace Engine.Routines;

/// <summary>A wait until a condition holds.</summary>
public sealed class ConditionWait : IAsyncOperation
{
    private readonly Func<bool> condition;

    public ConditionWait(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool IsDone => condition();
}
