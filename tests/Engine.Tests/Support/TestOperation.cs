using Engine.Routines;

namespace Engine.Tests.Support;

/// <summary>An operation the test finishes by hand.</summary>
public sealed class TestOperation : IAsyncOperation
{
    public bool IsDone { get; set; }
}
