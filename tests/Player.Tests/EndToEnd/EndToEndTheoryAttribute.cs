using System.Runtime.CompilerServices;

namespace Player.Tests.EndToEnd;

/// <summary>
/// End-to-end cases that run the player in a real window, some on a virtual screen of their own; skipped with the
/// reason when no display, XTest or Xvfb can be had.
/// </summary>
public sealed class EndToEndTheoryAttribute : TheoryAttribute
{
    public EndToEndTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (XDisplay.UnavailableReason() is { } reason) Skip = reason;
        else if (XvfbScreen.Program == null) Skip = "Xvfb is not installed: the cases on screens of their own need it (Debian's xvfb; ./test.sh installs it)";
    }
}
