using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// A transform laid out against its parent's rectangle: each edge is the anchor times the parent's size plus an
/// offset, and the pivot is the point of the rectangle that sits at the local position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private float localZ;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point of the rectangle, 0..1 on each axis, that the position places.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>The size minus the anchors' span of the parent.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The lower-left edge's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right edge's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The parent's rectangle in the parent's local space, or an empty one at the origin.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height after layout against the parent.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentRect.Size + sizeDelta;

    /// <summary>The position of the pivot in the parent's space, from the anchors and offsets.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            var reference = parent.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.Size;
            var at = reference + anchoredPosition;
            return new Vector3(at.X, at.Y, localZ);
        }
        set
        {
            var now = LocalPosition;
            anchoredPosition += new Vector2(value.X - now.X, value.Y - now.Y);
            localZ = value.Z;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }
}
