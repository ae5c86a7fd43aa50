using Engine.Text;

namespace entry.ui;

// How every screen makes its children: a named object with one widget, parented under the owner before the
// widget builds itself, so that the widget's creation finds its parent in place.
internal static class ScreenNodes
{
    /// <summary>
    /// The most characters a prompt shows of its message. A notice comes from the server: one of pages would be laid
    /// out every frame and fill the glyph cache with every character it uses, and the panel shows a dozen lines.
    /// </summary>
    public const int MaxPromptLength = 300;

    /// <summary>The message as a prompt shows it: a longer one is cut to <see cref="MaxPromptLength"/> with an ellipsis.</summary>
    public static string PromptText(string message)
    {
        if (message.Length <= MaxPromptLength) return message;
        int cut = MaxPromptLength - 1;
        // never half of a surrogate pair
        if (char.IsHighSurrogate(message[cut - 1])) cut--;
        return message[..cut] + "…";
    }

    /// <summary>
    /// A child node of a built widget, built in the screens' order: the object with its widget under the owner, the
    /// widget's creation (with the look and size it takes), its place, then shown on top of its siblings or hidden.
    /// </summary>
    public static T Child<T>(BaseUI owner, string name, Action<T> create, float x, float y, bool shown = true) where T : BaseUI =>
        Build(owner, owner.AddNode<T>(name), create, x, y, shown);

    /// <summary>A shown child node of a scroller's content, built in the same order; it is parented under the content first.</summary>
    public static T ContentChild<T>(BaseScrollView scroller, string name, Action<T> create, float x, float y) where T : BaseUI
    {
        var node = SceneObject.CreateWithRect(name);
        var widget = node.AddComponent<T>();
        scroller.SetContentChild(node);
        return Build(scroller, widget, create, x, y, shown: true);
    }

    private static T Build<T>(BaseUI owner, T widget, Action<T> create, float x, float y, bool shown) where T : BaseUI
    {
        create(widget);
        Place(widget, x, y);
        if (shown) owner.AddChild(widget);
        else owner.RemoveChild(widget);
        return widget;
    }


    /// <summary>Keeps a screen off the display until its texts have their glyphs (bounded), so it never shows half its text.</summary>
    public static void HoldUntilTextReady(BaseUI screen) => screen.SceneObject.AddComponent<HoldUntilGlyphsReady>();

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

    /// <summary>
    /// A text scroller "Scroller" that moves only up and down, its content anchored and pivoted at the top, at the
    /// given share of the width (0 the left edge, 0.5 the middle).
    /// </summary>
    public static BaseScrollView AddTextScroller(BaseUI owner, float contentAnchorX, float width, float height, float x, float y) =>
        Child<BaseScrollView>(owner, "Scroller", scroller =>
        {
            var top = new Vector2(contentAnchorX, 1f);
            scroller.Create();
            scroller.SetContentAnchors(top, top, top);
            scroller.SetWidth(width);
            scroller.SetHeight(height);
            scroller.SetScrollPolicyV(true);
            scroller.SetScrollPolicyH(false);
        }, x, y);

    /// <summary>A dimmer "TransparentBGPic" over the whole canvas at the alpha, centred and shown.</summary>
    public static TransparentShelterUI AddDimmer(BaseUI owner, float alpha)
    {
        return Child<TransparentShelterUI>(owner, "TransparentBGPic", dimmer =>
        {
            dimmer.Create();
            dimmer.SetAlpha(alpha);
        }, 0f, 0f);
    }

    /// <summary>
    /// A progress bar's parts under the bar: the rounded track "ProgressBGPic" across the whole width, then the fill
    /// "ProgressPic" over it, anchored and pivoted at the middle of the track's left end so a new width grows it to the right.
    /// </summary>
    public static (CommonRoundRect Track, CommonRoundRect Fill) AddProgressTrack(BaseUI bar, float totalWidth, float progress, int trackColour, int fillColour)
    {
        var track = Child<CommonRoundRect>(bar, "ProgressBGPic", t => t.Create(totalWidth, 12f, trackColour, 6f, -1f, -1f, -1f, -1f), 0f, 0f);
        var fill = Child<CommonRoundRect>(bar, "ProgressPic", f =>
        {
            f.Create(progress * totalWidth, 12f, fillColour, 6f, -1f, -1f, -1f, -1f);
            var rect = RectOf(f);
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
        }, 0f, 0f);
        return (track, fill);
    }

    /// <summary>
    /// The size, in stage units, of the canvas a built widget is drawn on: the whole window. On a window of another
    /// aspect than the stage's that is larger than the published <c>CANVAS_W</c> x <c>CANVAS_H</c>, which are capped;
    /// those stand for a widget that is not under a sized canvas yet.
    /// </summary>
    public static Vector2 CanvasSize(BaseUI widget)
    {
        var canvas = Canvas.Of(RectOf(widget))?.RootCanvas;
        var size = canvas?.RectTransform.Size ?? Vector2.Zero;
        return new Vector2(MathF.Max(size.X, GameLauncherUtil.CANVAS_W), MathF.Max(size.Y, GameLauncherUtil.CANVAS_H));
    }

    /// <summary>Places a widget: x, then y.</summary>
    public static void Place(BaseUI widget, float x, float y)
    {
        widget.SetX(x);
        widget.SetY(y);
    }
}
