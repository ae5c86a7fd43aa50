namespace Engine.UI;

/// <summary>How a draw context colours the quads a graphic emits.</summary>
public enum VertexColorMode
{
    /// <summary>The graphic's own colours, times the state tint and the canvas groups' alpha.</summary>
    Normal,

    /// <summary>The mode colour's red, green and blue; its alpha times the graphic's alpha (a drop shadow).</summary>
    Shadow,

    /// <summary>The mode colour exactly, whatever the graphic's colours (the shape of a mask).</summary>
    Solid,
}
