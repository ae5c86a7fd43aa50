namespace Launcher.Tests.Screens;

/// <summary>How a plain-colour node looks: colour 0xRRGGBB, alpha and its one corner radius (none for no rounding effect).</summary>
internal sealed record FillLook(int Colour, float? Radius, float Alpha = 1f);
