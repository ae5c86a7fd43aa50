namespace Engine.Text;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflowMode
{
    /// <summary>It runs past the rectangle.</summary>
    Overflow,

    /// <summary>Lines below the rectangle and, without wrapping, characters past its right edge are not shown.</summary>
    Truncate,
}
