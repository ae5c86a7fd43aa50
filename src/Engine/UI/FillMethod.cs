namespace Engine.UI;

/// <summary>How a filled image reveals its sprite as the amount grows.</summary>
public enum FillMethod
{
    /// <summary>From the left or right edge.</summary>
    Horizontal,

    /// <summary>From the bottom or top edge.</summary>
    Vertical,

    /// <summary>A full-circle sweep around the centre, starting at the origin's side.</summary>
    Radial360,
}
