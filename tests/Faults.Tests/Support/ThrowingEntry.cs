namespace Faults.Tests.Support;

/// <summary>A game entry whose creation fails, as a game's broken start-up would.</summary>
public sealed class ThrowingEntry : ScriptComponent
{
    protected override void OnCreated() => throw new InvalidOperationException("the game's entry failed to start");
}
