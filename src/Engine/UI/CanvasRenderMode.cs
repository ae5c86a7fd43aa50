namespace Engine.UI;

/// <summary>How a canvas reaches the screen. Both map the canvas onto the whole window; overlay canvases draw last.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything else, with no camera.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn through a camera (the scene's first camera), before the overlay canvases.</summary>
    ScreenSpaceCamera,
}
