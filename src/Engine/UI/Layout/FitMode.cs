namespace Engine.UI;

/// <summary>What a content size fitter sizes an axis to.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    /// <summary>The minimum size of the object's layout elements.</summary>
    MinSize,

    /// <summary>The preferred size of the object's layout elements.</summary>
    PreferredSize,
}
