using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using entry.res;
using entry.utils;

namespace entry.ui;

// How every screen makes its children: a named object with one widget, parented under the owner before the
// widget builds itself, so that the widget's creation finds its parent in place.
internal static class ScreenNodes
{
    /// <summary>A new object with a widget component, parented under a built widget; the new widget is not built yet.</summary>
    public static T Add<T>(BaseUI owner, string name) where T : Component
    {
        var parent = RectOf(owner);
        var node = SceneObject.CreateWithRect(name);
        var widget = node.AddComponent<T>();
        node.Transform.SetParent(parent);
        return widget;
    }

    /// <summary>A built widget's rectangle transform.</summary>
    public static RectTransform RectOf(BaseUI widget) =>
        widget.rectTransform ?? throw new InvalidOperationException($"the widget \"{widget.Name}\" is not built yet: run its Create first");

    /// <summary>A built widget's canvas group.</summary>
    public static CanvasGroup GroupOf(BaseUI widget) =>
        widget.canvasGroup ?? throw new InvalidOperationException($"the widget \"{widget.Name}\" is not built yet: run its Create first");

    /// <summary>A built text widget's text component.</summary>
    public static SdfText TextOf(CommonText label) =>
        label.text ?? throw new InvalidOperationException($"the text \"{label.Name}\" is not built yet: run its Create first");

    /// <summary>A built text widget's size fitter.</summary>
    public static ContentSizeFitter FitterOf(CommonText label) =>
        label.contentSizeFitter ?? throw new InvalidOperationException($"the text \"{label.Name}\" is not built yet: run its Create first");

    /// <summary>A built image widget's image component.</summary>
    public static Image ImageOf(CommonImage picture) =>
        picture.image ?? throw new InvalidOperationException($"the picture \"{picture.Name}\" is not built yet: run its Create first");

    /// <summary>Sets a text's look in the screens' order: colour, font size, weight, alignments, then the text.</summary>
    public static void SetLook(CommonText label, float fontSize, bool bold, int colour, HorizontalTextAlignment horizontal, VerticalTextAlignment vertical, string content)
    {
        var text = TextOf(label);
        text.Color = Utils.HexToColor(colour);
        text.FontSize = fontSize;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.HorizontalAlignment = horizontal;
        text.VerticalAlignment = vertical;
        text.Text = content;
    }

    /// <summary>
    /// A prompt's message: centred both ways in a fixed width, normal weight, empty; its height follows the text
    /// through the size fitter (one vertical pass first, then the preferred-size fit).
    /// </summary>
    public static void SetMessageLook(CommonText label, float fontSize, int colour, float width)
    {
        SetLook(label, fontSize, false, colour, HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, "");
        label.SetWidth(width);
        FitterOf(label).ApplyVertical();
        FitterOf(label).VerticalFit = FitMode.PreferredSize;
    }

    /// <summary>Places a widget: x, then y.</summary>
    public static void Place(BaseUI widget, float x, float y)
    {
        widget.SetX(x);
        widget.SetY(y);
    }
}
