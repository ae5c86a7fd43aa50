namespace Engine.UI;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>The screen against a reference resolution.</summary>
    ScaleWithScreenSize,
}
