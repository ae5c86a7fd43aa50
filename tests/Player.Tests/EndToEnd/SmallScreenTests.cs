/*
 * Starts a 400 x 300 virtual screen of its own and checks that a window of exactly that size is
 * let through while a larger one is refused with both sizes named.
 */
namespace Player.Tests.EndToEnd;

public sealed class SmallScreenTests
{
    [EndToEndFact]
    public void A_window_the_screen_cannot_hold_fails_naming_both_sizes()
    {
        if (XvfbScreen.Program == null) Assert.Skip("Xvfb is not installed: the test needs a screen of its own (Debian's xvfb; ./test.sh installs it)");
        using var screen = XvfbScreen.Start(400, 300);
        using var x = XDisplay.Open(screen.Display);

        // Must not throw: the check refuses only a width or height greater than the screen's.
        x.RequireRoomFor(400, 300, "that fits exactly");
        var error = Assert.Throws<InvalidOperationException>(() => x.RequireRoomFor(540, 1170, "the test asks for"));

        Assert.Contains("the screen 400 x 300 is too small for the 540 x 1170 window the test asks for", error.Message);
    }
}
