using System.Runtime.CompilerServices;

namespace Player.Tests.EndToEnd;

/// <summary>An end-to-end test that sends the player a stop signal; skipped when the run cannot deliver it.</summary>
public sealed class StopSignalFactAttribute : FactAttribute
{
    public StopSignalFactAttribute(string signal, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        var stop = signal == SignalCase.Interrupt.Name ? SignalCase.Interrupt : SignalCase.Terminate;
        if ((XDisplay.UnavailableReason() ?? stop.UndeliverableReason()) is { } reason) Skip = reason;
    }
}
