namespace Launcher.Tests.Screens;

/// <summary>A colour scheme of the pop-up frame: outer panel, inner panel, corner tag, star pattern, title outline.</summary>
internal sealed record PopScheme(int Outer, int Inner, int Tag, int Star, int Outline)
{
    public static PopScheme Of(int colorType) => colorType switch
    {
        1 => new(0xFC6A8F, 0xFCF0F4, 0xFD8DAF, 0xFDEAF0, 0xC94E86),
        2 => new(0x734AEA, 0xF1EFFF, 0x7F5EF2, 0xECEBFD, 0x6112E6),
        3 => new(0xF5A74C, 0xFFFAEF, 0xF9B55F, 0xFFF5E4, 0xD97A2E),
        _ => new(0x4A83EA, 0xF0F2FF, 0x66A0F6, 0xE7EEFE, 0x2E64D9),
    };

    /// <summary>The star pattern's pixels-per-unit multiplier for a frame height.</summary>
    public static float StarDensity(float height) => height switch
    {
        > 0 and < 1026 => 0.25f,
        >= 1026 and < 1382 => 0.23f,
        >= 1382 and < 1722 => 0.22f,
        >= 1722 => 0.18f,
        _ => 0.25f,
    };
}
