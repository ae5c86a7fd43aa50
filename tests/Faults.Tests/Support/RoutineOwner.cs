namespace Faults.Tests.Support;

/// <summary>A component that only runs routines, for steps a test drives itself.</summary>
internal sealed class RoutineOwner : ScriptComponent
{
}
