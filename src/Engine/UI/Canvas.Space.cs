using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

// Mapping between screen points (pixels, origin lower-left, y up), window pixels (origin top-left, y down) and the
// local space of objects under a canvas.
public sealed partial class Canvas
{
    /// <summary>Root-canvas units to window pixels: the canvas centre at the window centre, y flipped.</summary>
    public Matrix4x4 CanvasToPixels
    {
        get
        {
            var root = RootCanvas;
            var app = SceneObject.Scene.Host.App;
            float s = root.scaleFactor;
            var toPixels = Matrix4x4.CreateScale(s, -s, 1f) * Matrix4x4.CreateTranslation(app.ScreenWidth / 2f, app.ScreenHeight / 2f, 0f);
            return root == this ? toPixels : ToAncestor(Transform, root.Transform) * toPixels;
        }
    }

    /// <summary>The product of local matrices from a transform up to an ancestor (the ancestor's own excluded).</summary>
    internal static Matrix4x4 ToAncestor(Transform from, Transform ancestor)
    {
        var m = Matrix4x4.Identity;
        for (var t = from; t != null && t != ancestor; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }

    /// <summary>A transform's local space to window pixels, through its root canvas; false when it is on no canvas.</summary>
    public static bool TryLocalToPixels(Transform target, out Matrix4x4 localToPixels)
    {
        var canvas = Of(target);
        if (canvas == null)
        {
            localToPixels = Matrix4x4.Identity;
            return false;
        }
        var root = canvas.RootCanvas;
        localToPixels = ToAncestor(target, root.Transform) * root.CanvasToPixels;
        return true;
    }

    /// <summary>A screen point (pixels, origin lower-left) in a transform's local space; false when it is on no canvas or flattened.</summary>
    public static bool ScreenToLocal(Transform target, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!TryLocalToPixels(target, out var toPixels) || !Matrix4x4.Invert(toPixels, out var fromPixels)) return false;
        var pixels = ScreenToWindowPixels(target, screenPoint);
        localPoint = Vector2.Transform(pixels, fromPixels);
        return true;
    }

    /// <summary>A point of a transform's local space as a screen point (pixels, origin lower-left); false when it is on no canvas.</summary>
    public static bool LocalToScreen(Transform target, Vector2 localPoint, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!TryLocalToPixels(target, out var toPixels)) return false;
        var pixels = Vector2.Transform(localPoint, toPixels);
        screenPoint = new Vector2(pixels.X, target.SceneObject.Scene.Host.App.ScreenHeight - pixels.Y);
        return true;
    }

    /// <summary>The screen point (pixels, origin lower-left) at the centre of a rectangle; false when it is on no canvas.</summary>
    public static bool CentreOnScreen(RectTransform target, out Vector2 screenPoint) =>
        LocalToScreen(target, target.Rect.Center, out screenPoint);

    private static Vector2 ScreenToWindowPixels(Transform anyOnHost, Vector2 screenPoint) =>
        new(screenPoint.X, anyOnHost.SceneObject.Scene.Host.App.ScreenHeight - screenPoint.Y);
}
