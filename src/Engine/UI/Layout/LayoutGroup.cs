using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object inside its rectangle less the padding. It is a layout element too: its
/// sizes come from its children's, so groups nest. It runs in the host's layout stage, width first, then height.
/// </summary>
[RequiresRectTransform]
public abstract class LayoutGroup : ScriptComponent, ILayoutElement
{
    private readonly List<RectTransform> layoutChildren = new();

    public RectTransform RectTransform => SceneObject.RectTransform;

    public Padding Padding { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    public float MinWidth => Measure(0).Min;

    public float PreferredWidth => Measure(0).Preferred;

    public float FlexibleWidth => Measure(0).Flexible;

    public float MinHeight => Measure(1).Min;

    public float PreferredHeight => Measure(1).Preferred;

    public float FlexibleHeight => Measure(1).Flexible;

    /// <summary>The group's minimum, preferred and flexible size along an axis (0 width, 1 height).</summary>
    public abstract (float Min, float Preferred, float Flexible) Measure(int axis);

    /// <summary>Sizes and places the children along an axis (0 width, 1 height).</summary>
    public abstract void Arrange(int axis);

    /// <summary>The children laid out: those active with a rectangle transform, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren
    {
        get
        {
            layoutChildren.Clear();
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform r && r.SceneObject.ActiveSelf && !r.SceneObject.IsDestroyed) layoutChildren.Add(r);
            return layoutChildren;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre or middle, 1 for right or bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of a size (padding excluded) starts along an axis, from the left or the top edge.</summary>
    protected float StartOffset(int axis, float contentSize)
    {
        float required = contentSize + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = RectTransform.Rect.Size[axis];
        return (axis == 0 ? Padding.Left : Padding.Top) + (available - required) * AlignmentOnAxis(axis);
    }

    /// <summary>
    /// Places a child along an axis: its edge at a distance from the group's left (x) or top (y) edge, and when a size
    /// is given, that size. The child's anchors move to the group's top-left corner.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size)
    {
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner || child.AnchorMax != corner)
        {
            // keep the child's current size while its anchors move
            var current = child.Size;
            child.AnchorMin = corner;
            child.AnchorMax = corner;
            child.SizeDelta = current;
        }
        float length = size ?? child.SizeDelta[axis];
        if (size.HasValue)
        {
            var delta = child.SizeDelta;
            delta[axis] = length;
            child.SizeDelta = delta;
        }
        var at = child.AnchoredPosition;
        at[axis] = axis == 0 ? position + length * child.Pivot.X : -(position + length * (1f - child.Pivot.Y));
        child.AnchoredPosition = at;
    }
}
