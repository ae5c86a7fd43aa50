using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI objects drawn on the screen. Its rectangle is the screen divided by the scale factor,
/// centred on the screen, y up; it draws its hierarchy in sibling order during the host's draw stage. A canvas under
/// another canvas is part of that one's tree, unless it overrides sorting and so draws by its own order.
/// </summary>
[RequiresRectTransform]
public sealed partial class Canvas : ScriptComponent
{
    private float scaleFactor = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-space canvas is drawn through and its screen points are read through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>For a nested canvas: draw by <see cref="SortingOrder"/> among the root canvases instead of in sibling order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvases with a higher order draw later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Window pixels per canvas unit; a canvas scaler sets it, otherwise 1 (one unit per pixel).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            scaleFactor = PositiveNumber.Checked(value, "the scale factor of canvas", Name);
            ApplyScreenSize();
        }
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit (a scaler sets it; 100 by default).</summary>
    public float ReferencePixelsPerUnit { get; internal set; } = 100f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c != null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>True for a canvas that draws as its own layer: a root, or a nested canvas that overrides sorting.</summary>
    internal bool DrawsAsLayer => OverrideSorting || IsRootCanvas;

    // Registration order breaks ties between layers of equal sorting.
    internal long Sequence { get; set; }

    protected override void OnCreated()
    {
        UiSystem.Of(SceneObject.Scene.Host).Register(this);
        ApplyScreenSize();
    }

    protected override void OnDestroyed() => SceneObject.Scene.Host.FindService<UiSystem>()?.Unregister(this);

    /// <summary>Sizes a root canvas's rectangle to the screen divided by the scale factor, centred on the screen.</summary>
    public void ApplyScreenSize()
    {
        if (!IsRootCanvas) return;
        var app = SceneObject.Scene.Host.App;
        if (app.ScreenWidth <= 0 || app.ScreenHeight <= 0) return; // a minimised window keeps the last size
        var rect = RectTransform;
        var centre = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = centre;
        rect.AnchorMax = centre;
        rect.Pivot = centre;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(app.ScreenWidth, app.ScreenHeight) / scaleFactor;
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    /// <summary>The enabled canvas nearest above (or on) a transform, or none.</summary>
    public static Canvas? Of(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }
}
