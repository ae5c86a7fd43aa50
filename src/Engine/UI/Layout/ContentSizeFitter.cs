using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle, per axis, to the minimum or preferred size of the layout elements on its object (a
/// text, a layout group), keeping the anchors. It runs in the host's layout stage, width before height, and on
/// demand through <see cref="ApplyHorizontal"/>, <see cref="ApplyVertical"/> or <see cref="LayoutPass.Run(Engine.Scenes.RectTransform)"/>.
/// </summary>
[RequiresRectTransform]
public sealed class ContentSizeFitter : ScriptComponent
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    /// <summary>Fits the width now.</summary>
    public void ApplyHorizontal() => Fit(0);

    /// <summary>Fits the height now (after the width, when both are fitted).</summary>
    public void ApplyVertical() => Fit(1);

    /// <summary>Fits one axis (0 width, 1 height) by its fit mode.</summary>
    public void Fit(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained || IsDestroyed) return;
        var rect = SceneObject.RectTransform;
        float size = mode == FitMode.MinSize ? LayoutSizes.Min(rect, axis) : LayoutSizes.Preferred(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
