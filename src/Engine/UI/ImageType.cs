namespace Engine.UI;

/// <summary>How an image lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners kept at their size, edges and centre stretched (needs a sprite border).</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size; with a border, corners kept and edges and centre repeated.</summary>
    Tiled,

    /// <summary>Part of the sprite shown, by a fill method and amount.</summary>
    Filled,
}
