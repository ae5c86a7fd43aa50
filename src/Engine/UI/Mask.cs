using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Clips everything below its object to the graphic on its object: with a scissor when that graphic is a plain
/// axis-aligned rectangle, otherwise by the graphic's drawn shape. Without an enabled graphic it clips nothing.
/// </summary>
[RequiresRectTransform]
public sealed class Mask : ScriptComponent
{
    /// <summary>When false, the graphic only defines the clipping area and is not drawn.</summary>
    public bool ShowGraphic { get; set; } = true;

    /// <summary>The graphic on the mask's object that gives its shape, or none.</summary>
    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    /// <summary>True when the mask is enabled on an active object and has an enabled graphic.</summary>
    public bool IsClipping
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var graphic = Graphic;
            return graphic != null && graphic.Enabled;
        }
    }
}
