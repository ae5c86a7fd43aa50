namespace Engine.Text;

/// <summary>Where lines sit across the text's rectangle.</summary>
public enum HorizontalTextAlignment
{
    Left,
    Center,
    Right,
}
