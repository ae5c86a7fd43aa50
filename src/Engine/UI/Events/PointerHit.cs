using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>A graphic a pointer ray met: which one, on which canvas, at which screen point, and its drawing order there.</summary>
public readonly record struct PointerHit(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Order)
{
    public SceneObject SceneObject => Graphic.SceneObject;

    /// <summary>The camera the hit canvas is drawn through, or none for an overlay canvas.</summary>
    public Camera? Camera
    {
        get
        {
            var root = Canvas.RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? root.WorldCamera : null;
        }
    }
}
