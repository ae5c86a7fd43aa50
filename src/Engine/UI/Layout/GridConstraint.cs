namespace Engine.UI;

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,

    /// <summary>A fixed number of columns.</summary>
    FixedColumnCount,

    /// <summary>A fixed number of rows.</summary>
    FixedRowCount,
}
