using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Lays children out in one line with spacing between them. It can set their sizes on each axis (from their minimum,
/// preferred and flexible sizes) or only place them, and it can let them expand to share the space left over.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbouring children, in local units.</summary>
    public float Spacing { get; set; }

    /// <summary>When true the group sets the children's widths; when false it only places them.</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>When true the children share the width left over, as if each were flexible.</summary>
    public bool ExpandChildWidth { get; set; }

    public bool ExpandChildHeight { get; set; }

    /// <summary>True when the line runs down (vertical group), false when it runs across.</summary>
    protected abstract bool IsVertical { get; }

    public override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool across = IsVertical ? axis == 0 : axis == 1;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        var children = LayoutChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], axis);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        return (totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    public override void Arrange(int axis)
    {
        bool across = IsVertical ? axis == 0 : axis == 1;
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        float size = RectTransform.Rect.Size[axis];
        float alignment = AlignmentOnAxis(axis);
        if (across)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            var children = LayoutChildren;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var (min, preferred, flexible) = ChildSizes(child, axis);
                float space = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                float start = StartOffset(axis, space);
                if (control) SetChildAlongAxis(child, axis, start, space);
                else SetChildAlongAxis(child, axis, start + (space - child.Size[axis]) * alignment, null);
            }
            return;
        }

        var (totalMin, totalPreferred, totalFlexible) = Measure(axis);
        float position = axis == 0 ? Padding.Left : Padding.Top;
        float perFlexible = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0) position = StartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else perFlexible = surplus / totalFlexible;
        }
        float towardsPreferred = totalMin == totalPreferred ? 0f : Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        var line = LayoutChildren;
        for (int i = 0; i < line.Count; i++)
        {
            var child = line[i];
            var (min, preferred, flexible) = ChildSizes(child, axis);
            float childSize = float.Lerp(min, preferred, towardsPreferred) + flexible * perFlexible;
            if (control) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - child.Size[axis]) * alignment, null);
            position += childSize + Spacing;
        }
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool expand = axis == 0 ? ExpandChildWidth : ExpandChildHeight;
        float min, preferred, flexible;
        if (control)
        {
            min = LayoutSizes.Min(child, axis);
            preferred = LayoutSizes.Preferred(child, axis);
            flexible = LayoutSizes.Flexible(child, axis);
        }
        else
        {
            // a child whose size the group leaves alone takes the room it has now
            min = child.Size[axis];
            preferred = min;
            flexible = 0f;
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }
}
