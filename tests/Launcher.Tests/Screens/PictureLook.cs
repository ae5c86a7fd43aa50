namespace Launcher.Tests.Screens;

/// <summary>How a picture node looks: its built-in sprite (by name, in the variant's folder), its drawing type and tint.</summary>
internal sealed record PictureLook(string Sprite, ImageType Type, int Colour = 0xFFFFFF)
{
    /// <summary>The tint's alpha.</summary>
    public float Alpha { get; init; } = 1f;

    /// <summary>The pixels-per-unit multiplier, when the screen sets one.</summary>
    public float? PixelsPerUnitMultiplier { get; init; }

    /// <summary>True when the picture draws with the pure-colour material.</summary>
    public bool PureColour { get; init; }
}
