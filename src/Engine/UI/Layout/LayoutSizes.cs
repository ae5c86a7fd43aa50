using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The sizes layout reads from an object: the largest minimum, preferred and flexible sizes among the enabled
/// layout elements on it (0 when it has none). The preferred size is never below the minimum.
/// </summary>
public static class LayoutSizes
{
    /// <summary>The minimum size along an axis (0 width, 1 height).</summary>
    public static float Min(RectTransform rect, int axis) => Gather(rect, axis, Kind.Min);

    /// <summary>The preferred size along an axis, at least the minimum.</summary>
    public static float Preferred(RectTransform rect, int axis) => MathF.Max(Gather(rect, axis, Kind.Min), Gather(rect, axis, Kind.Preferred));

    /// <summary>The flexible size along an axis.</summary>
    public static float Flexible(RectTransform rect, int axis) => Gather(rect, axis, Kind.Flexible);

    private enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }

    private static float Gather(RectTransform rect, int axis, Kind kind)
    {
        float best = 0f;
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element) continue;
            var c = components[i];
            if (c.IsDestroyed || (c is ScriptComponent s && !s.Enabled)) continue;
            float value = (kind, axis) switch
            {
                (Kind.Min, 0) => element.MinWidth,
                (Kind.Min, _) => element.MinHeight,
                (Kind.Preferred, 0) => element.PreferredWidth,
                (Kind.Preferred, _) => element.PreferredHeight,
                (Kind.Flexible, 0) => element.FlexibleWidth,
                _ => element.FlexibleHeight,
            };
            if (value > best) best = value;
        }
        return best;
    }
}
