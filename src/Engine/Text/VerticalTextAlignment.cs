namespace Engine.Text;

/// <summary>Where the block of lines sits up and down the text's rectangle.</summary>
public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
