namespace Launcher.Tests.Screens;

/// <summary>
/// One row of a screen's node table: the node's path below the screen ("Parent/Child"), its widget type's name,
/// its size and position in stage units (NaN leaves a value unchecked), whether it is shown, and its look.
/// </summary>
internal sealed record ScreenNode(string Path, string Widget, float Width, float Height, float X, float Y, bool Shown)
{
    public TextLook? Text { get; init; }

    public PictureLook? Picture { get; init; }

    public FillLook? Fill { get; init; }

    /// <summary>The widget's canvas-group alpha.</summary>
    public float GroupAlpha { get; init; } = 1f;

    /// <summary>The widget's uniform scale.</summary>
    public float Scale { get; init; } = 1f;

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public string Parent => Path.Contains('/') ? Path[..Path.LastIndexOf('/')] : "";

    public override string ToString() => Path;
}
