namespace Player.Tests.EndToEnd;

/// <summary>
/// A shape an end-to-end run is tried at: a window size asked with --size on the test's display, or the player's
/// default size on a virtual screen of the given size of its own.
/// </summary>
public sealed record WindowShape(string Name, (int Width, int Height)? Asked, (int Width, int Height)? Screen)
{
    /// <summary>The player's own default window size.</summary>
    public static readonly (int Width, int Height) DefaultSize = (540, 1170);

    /// <summary>"540x1170" asks for that window; "default-on-1366x768" runs the default window on a screen of that size.</summary>
    public static WindowShape Named(string name)
    {
        const string onScreen = "default-on-";
        return name.StartsWith(onScreen, StringComparison.Ordinal)
            ? new WindowShape(name, null, Parse(name[onScreen.Length..]))
            : new WindowShape(name, Parse(name), null);
    }

    /// <summary>The player's options for the window.</summary>
    public IEnumerable<string> Options => Asked is var (w, h) ? ["--size", $"{w}x{h}"] : [];

    private static (int, int) Parse(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
