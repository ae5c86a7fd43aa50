using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: those with <see cref="Graphic.RaycastTarget"/> set whose
/// shape contains the point, not clipped away by a mask above them, under canvas groups that all block raycasts.
/// </summary>
[RequiresRectTransform]
public sealed class GraphicRaycaster : ScriptComponent
{
    private List<PointerHit>? results;
    private Canvas? canvas;
    private Vector2 screenPoint;
    private int order;

    /// <summary>Appends the hits at a screen point (pixels, origin lower-left), topmost (last drawn) first.</summary>
    public void Raycast(Vector2 screenPoint, List<PointerHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var own = SceneObject.GetComponent<Canvas>();
        if (own == null || !own.IsActiveAndEnabled || !IsActiveAndEnabled) return;
        if (!Matrix4x4.Invert(own.CanvasToPixels, out var fromPixels)) return;
        var app = SceneObject.Scene.Host.App;
        // Flips y because canvas pixels count down from the top: at height 600, y 500 becomes 100.
        var local = Vector2.Transform(new Vector2(screenPoint.X, app.ScreenHeight - screenPoint.Y), fromPixels);
        // The walk starts at this canvas, so groups above a nested one must be consulted here.
        bool blocks = own.IsRootCanvas || CanvasGroup.AllowsRaycasts(own.Transform.Parent!.SceneObject);
        this.results = results;
        canvas = own;
        this.screenPoint = screenPoint;
        order = 0;
        // The list may already hold other canvases' hits; only the part appended from here is
        // reversed.
        int start = results.Count;
        try
        {
            Visit(own.Transform, local, blocks, clipped: false);
        }
        finally
        {
            this.results = null;
            canvas = null;
        }
        results.Reverse(start, results.Count - start);
    }

    private void Visit(Transform t, Vector2 point, bool blocks, bool clipped)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var components = o.Components;
        Mask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c != canvas && c.Enabled && !c.IsDestroyed && c.OverrideSorting:
                    return; // its own raycaster answers for it
                case HoldUntilGlyphsReady h when h.IsHolding:
                    return; // not on the screen yet
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Mask m when m.IsClipping:
                    mask ??= m;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            order++;
            if (!blocks || !g.RaycastTarget || (clipped && g.Maskable)) continue;
            if (g.HitTest(point)) results!.Add(new PointerHit(g, canvas!, screenPoint, order));
        }
        bool clipsChildren = clipped || (mask != null && !mask.Graphic!.HitTest(point));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy) continue;
            if (!Matrix4x4.Invert(child.LocalMatrix, out var toChild)) continue; // flattened to nothing
            Visit(child, Vector2.Transform(point, toChild), blocks, clipsChildren);
        }
    }
}
