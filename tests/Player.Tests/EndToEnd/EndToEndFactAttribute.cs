using System.Runtime.CompilerServices;

namespace Player.Tests.EndToEnd;

/// <summary>A test that runs the player in a real window and clicks it; skipped with the reason when no display or XTest can be had.</summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (XDisplay.UnavailableReason() is { } reason) Skip = reason;
    }
}
