using Engine.Text;

namespace entry.ui;

// How every screen makes its children: a named object with one widget, parented under the owner before the
// widget builds itself, so that the widget's creation finds its parent in place.
internal static class ScreenNodes
{
    /// <summary>A new object with a widget component, parented under a built widget; the new widget is not built yet.</summary>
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

    public static T Add<T>(BaseUI owner, string name) where T : Component
    {
        var parent = RectOf(owner);
        var node = SceneObject.CreateWithRect(name);
        var widget = node.AddComponent<T>();
        node.Transform.SetParent(parent);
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

    /// <summary>A dimmer "TransparentBGPic" over the whole canvas at the alpha, centred and shown.</summary>
    public static TransparentShelterUI AddDimmer(BaseUI owner, float alpha)
    {
        var dimmer = Add<TransparentShelterUI>(owner, "TransparentBGPic");
        dimmer.Create();
        dimmer.SetAlpha(alpha);
        Place(dimmer, 0f, 0f);
        owner.AddChild(dimmer);
        return dimmer;
    }

    /// <summary>
    /// A progress bar's parts under the bar: the rounded track "ProgressBGPic" across the whole width, then the fill
    /// "ProgressPic" over it, anchored and pivoted at the middle of the track's left end so a new width grows it to the right.
    /// </summary>
    public static (CommonRoundRect Track, CommonRoundRect Fill) AddProgressTrack(BaseUI bar, float totalWidth, float progress, int trackColour, int fillColour)
    {
        var track = Add<CommonRoundRect>(bar, "ProgressBGPic");
        track.Create(totalWidth, 12f, trackColour, 6f, -1f, -1f, -1f, -1f);
        Place(track, 0f, 0f);
        bar.AddChild(track);

        var fill = Add<CommonRoundRect>(bar, "ProgressPic");
        fill.Create(progress * totalWidth, 12f, fillColour, 6f, -1f, -1f, -1f, -1f);
        var rect = RectOf(fill);
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        Place(fill, 0f, 0f);
        bar.AddChild(fill);
        return (track, fill);
    }

    /// <summary>Places a widget: x, then y.</summary>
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

    public static void Place(BaseUI widget, float x, float y)
    {
        widget.SetX(x);
        widget.SetY(y);
    }
}
