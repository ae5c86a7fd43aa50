using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The pointer event system: with a <see cref="PointerInputModule"/> on the same object it turns the host's pointer
/// into events for the UI under it. The first enabled one on an active object is the current one; others idle.
/// </summary>
public sealed class EventSystem : ScriptComponent
{
    private int dragThreshold = 10;

    /// <summary>The current event system of the running host, or none.</summary>
    public static EventSystem? Current => EngineHost.Current?.FindService<UiSystem>()?.CurrentEventSystem;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag (and can no longer click).</summary>
    public int DragThreshold
    {
        get => dragThreshold;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"the drag threshold of the event system on \"{Name}\" cannot be negative");
            dragThreshold = value;
        }
    }

    /// <summary>The pointer module on this object, or none.</summary>
    public PointerInputModule? InputModule => SceneObject.GetComponent<PointerInputModule>();

    /// <summary>
    /// Every graphic a ray at a screen point (pixels, origin lower-left) meets, topmost first, over all canvases that
    /// have a graphic raycaster. The list is cleared first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<PointerHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var layers = UiSystem.Of(SceneObject.Scene.Host).Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var raycaster = layers[i].SceneObject.GetComponent<GraphicRaycaster>();
            if (raycaster != null && raycaster.IsActiveAndEnabled) raycaster.Raycast(screenPoint, results);
        }
    }

    protected override void OnCreated() => UiSystem.Of(SceneObject.Scene.Host).Register(this);

    protected override void OnDestroyed() => SceneObject.Scene.Host.FindService<UiSystem>()?.Unregister(this);
}
