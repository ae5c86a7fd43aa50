namespace Engine.UI;

/// <summary>How scale-with-screen-size weighs the two axes.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between the width ratio (match 0) and the height ratio (match 1).</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference resolution stays on screen.</summary>
    Expand,

    /// <summary>The larger ratio: the reference resolution fills the screen, cropped on one axis.</summary>
    Shrink,
}
