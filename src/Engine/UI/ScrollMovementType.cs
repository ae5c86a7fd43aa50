namespace Engine.UI;

/// <summary>How a scroll rect treats its content at the edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past an edge, with growing resistance, and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
