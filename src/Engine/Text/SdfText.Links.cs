using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Text;

public sealed partial class SdfText
{
    /// <summary>
    /// The index in <see cref="Links"/> of the link under a screen point (pixels from the lower-left corner, y up;
    /// z is ignored), or -1 for none.
    /// </summary>
    /// <remarks>
    /// On a canvas the point is taken back through the canvas's view of the screen, which the camera shows; off a
    /// canvas through the mapping the text was last drawn with, and before any draw its world space is read as
    /// screen pixels. A camera given but destroyed finds nothing.
    /// </remarks>
    public int FindLinkAt(Vector3 screenPoint, Camera? camera)
    {
        var links = Layout.Links;
        if (links.Count == 0 || !TryScreenToLocal(new Vector2(screenPoint.X, screenPoint.Y), camera, out var local)) return -1;
        for (int i = 0; i < links.Count; i++)
            foreach (var area in links[i].Areas)
                if (area.Contains(local)) return i;
        return -1;
    }

    /// <summary>A screen point in the text's local space; false when the mapping cannot be undone.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (camera != null && !Component.Exists(camera)) return false;
        if (Canvas.Of(Transform) != null) return Canvas.ScreenToLocal(Transform, screenPoint, out local);
        if (lastLocalToPixels is { } toPixels)
        {
            int screenHeight = SceneObject.Scene.Host.App.ScreenHeight;
            var pixel = new Vector2(screenPoint.X, screenHeight - screenPoint.Y);
            if (!Matrix4x4.Invert(toPixels, out var toLocal)) return false;
            local = Vector2.Transform(pixel, toLocal);
            return true;
        }
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var worldToLocal)) return false;
        local = Vector2.Transform(screenPoint, worldToLocal);
        return true;
    }
}
