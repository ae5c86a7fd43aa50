using System.Runtime.CompilerServices;

namespace Player.Tests;

/// <summary>A table of cases that need a real window; skipped with the reason when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (VirtualScreen.UnavailableReason is { } reason) Skip = reason;
    }
}
