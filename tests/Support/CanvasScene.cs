using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// What a canvas needs in a test scene to draw and take pointer input: a camera, the event system with its pointer
/// module, and a canvas drawn through the camera with a raycaster.
/// </summary>
public static class CanvasScene
{
    public static (Camera Camera, EventSystem Events, Canvas Canvas) Create(string canvasName = "Canvas", string cameraName = "Camera")
    {
        var camera = new SceneObject(cameraName).AddComponent<Camera>();
        var events = new SceneObject("EventSystem");
        var eventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var canvasObject = SceneObject.CreateWithRect(canvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvasObject.AddComponent<GraphicRaycaster>();
        return (camera, eventSystem, canvas);
    }

    /// <summary>Scales the canvas with the screen size against a reference resolution, matching width (0) to height (1).</summary>
    public static CanvasScaler ScaleWithScreen(Canvas canvas, Vector2 referenceResolution, float match)
    {
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.Match = match;
        return scaler;
    }
}
