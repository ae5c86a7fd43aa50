/*
 * Builds the UI objects that show one parsed page and keeps them sized, scrolled and decorated.
 * Present swaps the page and its block nodes together, then runs Layout, which places the nodes
 * from top to bottom and remembers the size and scale it used. LayoutIfChanged compares those
 * remembered values with the current ones and reruns Layout only on a difference. ScrollToBlock
 * and UpdateChrome work from the positions and content size that Layout left behind, so they are
 * meaningful only after it. Lengths start as CSS pixels and become local units through
 * LocalPerCssPixel and, for page content, Zoom.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.WebView;

/// <summary>
/// The drawn page of a web view: a clipped, scrollable area of the background colour over the reference rectangle,
/// holding one text per block of the page, thin scroll indicators and a loading spinner. It lives on a child object
/// of the web view and is laid out again whenever its page or its size changes.
/// </summary>
internal sealed class WebPageView
{
    /// <summary>
    /// These sizes are in CSS pixels. The rule and marker gap are multiplied by the page's zoomed
    /// scale, the indicator and spinner by the unzoomed one.
    /// </summary>
    private const float RuleThickness = 1f;
    private const float MarkerGap = 6f;
    private const float IndicatorThickness = 3f;
    private const float SpinnerSize = 32f;
    private const float SpinnerTurnsPerSecond = 1.2f;
    private static readonly Color RuleColor = new(0.75f, 0.75f, 0.75f, 1f);
    private static readonly Color IndicatorColor = new(0f, 0f, 0f, 0.35f);
    private static readonly Color SpinnerColor = new(0.55f, 0.55f, 0.55f, 1f);

    private readonly WebView owner;
    /// <summary>
    /// Holds one entry per block in page order, so an index here is also the block index that
    /// ScrollToBlock takes. Present refills it whenever it replaces the page, and the two must stay
    /// in step.
    /// </summary>
    private readonly List<(WebPageBlock Block, RectTransform Node)> nodes = new();
    private WebPage page = WebPage.Blank;
    /// <summary>
    /// A negative size matches no real rectangle, so the first LayoutIfChanged lays out even if
    /// nothing was presented.
    /// </summary>
    private Vector2 laidOutSize = new(-1f);
    private float laidOutScale = -1f;

    public WebPageView(WebView owner)
    {
        this.owner = owner;
        var root = SceneObject.CreateWithRect("WebViewPage");
        Root = root.RectTransform;
        Root.SetParent(owner.Transform);
        Root.AnchorMin = Root.AnchorMax = Root.Pivot = Vector2.Zero;
        Group = root.AddComponent<CanvasGroup>();
        Background = root.AddComponent<Image>();
        root.AddComponent<Mask>().ShowGraphic = true;
        Scroll = root.AddComponent<ScrollRect>();
        Scroll.MovementType = ScrollMovementType.Elastic;
        root.AddComponent<WebPageClickRelay>().Clicked = owner.OnPageClicked;

        Content = SceneObject.CreateWithRect("Content").RectTransform;
        Content.SetParent(Root);
        // With anchor and pivot at the top left, Content grows right and down when resized. Blocks
        // inside it therefore have negative Y, and scrolling down makes Content's own Y positive.
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0f, 1f);
        Content.AnchoredPosition = Vector2.Zero;
        ContentHold = Content.SceneObject.AddComponent<HoldUntilGlyphsReady>();
        Scroll.Content = Content;
        Scroll.Viewport = Root;

        // The indicators and spinner are children of Root, not Content, so they stay in place
        // while the page scrolls.
        VerticalIndicator = NewImage("VerticalScrollIndicator", IndicatorColor);
        HorizontalIndicator = NewImage("HorizontalScrollIndicator", IndicatorColor);
        Spinner = NewImage("Spinner", SpinnerColor);
        Spinner.Type = ImageType.Filled;
        Spinner.FillMethod = FillMethod.Radial360;
        Spinner.FillAmount = 0.75f;
        Spinner.RaycastTarget = false;
        Spinner.RectTransform.AnchorMin = Spinner.RectTransform.AnchorMax = Spinner.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Nothing in this class activates Root again; that is left to the code that uses it.
        Root.SceneObject.SetActive(false);
    }

    public RectTransform Root { get; }

    public RectTransform Content { get; }

    /// <summary>Keeps a new page's text off the screen until its glyphs are ready.</summary>
    public HoldUntilGlyphsReady ContentHold { get; }

    public CanvasGroup Group { get; }

    public Image Background { get; }

    public ScrollRect Scroll { get; }

    public Image VerticalIndicator { get; }

    public Image HorizontalIndicator { get; }

    public Image Spinner { get; }

    public WebPage Page => page;

    /// <summary>Local units per CSS pixel of the page as last laid out.</summary>
    public float Scale => laidOutScale;

    /// <summary>The texts of the page's text blocks, in reading order.</summary>
    public IEnumerable<SdfText> Texts
    {
        get
        {
            // The sequence is lazy and reads the live list, so calling Present while enumerating
            // it breaks the enumeration. Markers are left out because they are children of a
            // block's node, not entries of their own.
            foreach (var (block, node) in nodes)
                if (block.Kind == WebPageBlockKind.Text && node.SceneObject.GetComponent<SdfText>() is { } text) yield return text;
        }
    }

    /// <summary>
    /// The image starts inactive and is anchored at the view's bottom left, the origin that
    /// UpdateChrome's indicator positions count from. The constructor moves the spinner's anchors
    /// to the centre afterwards.
    /// </summary>
    private Image NewImage(string name, Color color)
    {
        var rect = SceneObject.CreateWithRect(name).RectTransform;
        rect.SetParent(Root);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SceneObject.SetActive(false);
        return image;
    }

    /// <summary>Replaces the page: the old blocks go, the new ones are laid out, and the view scrolls to the top.</summary>
    public void Present(WebPage newPage)
    {
        foreach (var (_, node) in nodes) node.SceneObject.Destroy();
        nodes.Clear();
        page = newPage;
        foreach (var block in page.Blocks) nodes.Add((block, NewNode(block)));
        ContentHold.HoldAgain();
        // Leftover scroll movement from the old page would otherwise carry on and shift the new
        // one away from its top.
        Scroll.StopMovement();
        Content.AnchoredPosition = Vector2.Zero;
        laidOutSize = new Vector2(-1f);
        Layout();
    }

    /// <summary>
    /// Creates a block's node without size, position or font size; Layout sets those. A rule gets
    /// an image and no SdfText, which is why Layout must branch on the kind before it fetches the
    /// text.
    /// </summary>
    private RectTransform NewNode(WebPageBlock block)
    {
        var rect = SceneObject.CreateWithRect(block.Kind == WebPageBlockKind.Rule ? "Rule" : "Text").RectTransform;
        rect.SetParent(Content);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        if (block.Kind == WebPageBlockKind.Rule)
        {
            var rule = rect.SceneObject.AddComponent<Image>();
            rule.Color = RuleColor;
            rule.RaycastTarget = false;
            return rect;
        }
        var text = rect.SceneObject.AddComponent<SdfText>();
        text.Color = Color.Black;
        text.RichText = true;
        text.Text = block.Text;
        text.FontStyle = block.Bold ? FontStyle.Bold : FontStyle.Normal;
        text.HorizontalAlignment = block.Alignment;
        text.VerticalAlignment = VerticalTextAlignment.Top;
        text.WordWrapping = !block.Preformatted;
        text.OverflowMode = TextOverflowMode.Overflow;
        // The marker has to be the node's first child, because LayOutMarker looks it up as child
        // 0.
        if (block.Marker.Length > 0) NewMarker(rect, block);
        return rect;
    }

    // The list item's marker, right-aligned in the indent just left of the text, on its first line.
    private static void NewMarker(RectTransform textNode, WebPageBlock block)
    {
        var rect = SceneObject.CreateWithRect("Marker").RectTransform;
        rect.SetParent(textNode);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        // The pivot is the marker's top right corner, so a wider marker box extends left into the
        // indent and never over the text.
        rect.Pivot = new Vector2(1f, 1f);
        var marker = rect.SceneObject.AddComponent<SdfText>();
        marker.Color = Color.Black;
        marker.Text = block.Marker;
        marker.FontStyle = block.Bold ? FontStyle.Bold : FontStyle.Normal;
        marker.HorizontalAlignment = HorizontalTextAlignment.Right;
        marker.VerticalAlignment = VerticalTextAlignment.Top;
        marker.WordWrapping = false;
        marker.OverflowMode = TextOverflowMode.Overflow;
        marker.RaycastTarget = false;
    }

    private static void LayOutMarker(RectTransform textNode, float fontSize, float k)
    {
        if (textNode.ChildCount == 0 || textNode.GetChild(0).SceneObject.GetComponent<SdfText>() is not { } marker) return;
        marker.FontSize = fontSize;
        var rect = (RectTransform)textNode.GetChild(0);
        rect.SizeDelta = new Vector2(MathF.Max(1f, (WebPageReader.IndentStep - MarkerGap) * k), fontSize);
        rect.AnchoredPosition = new Vector2(-MarkerGap * k, 0f);
    }

    /// <summary>Lays the page out again when its rectangle or scale changed since the last time.</summary>
    public void LayoutIfChanged()
    {
        var size = Root.Rect.Size;
        // The scale is computed as Layout computes it, so a changed pixel ratio, canvas scale or
        // zoom is noticed even at the same size. The tolerance keeps float noise from causing a
        // layout on every call.
        if (size != laidOutSize || MathF.Abs(LocalPerCssPixel() * Zoom(size.X) - laidOutScale) > 1e-4f) Layout();
    }

    // The layout width and zoom follow the view's settings the way a phone web view applies a page's viewport tag.
    private float LayoutWidthCss(float viewWidthCss)
    {
        // The first match wins: wide viewport off gives the view's width, then a width named by
        // the page's tag, then the view's width for a tag without one, and the desktop width for a
        // page with no tag.
        if (!owner.UseWideViewPort) return viewWidthCss;
        if (page.ViewportWidth is { } width) return width;
        return page.HasViewportTag ? viewWidthCss : WebView.DesktopLayoutWidth;
    }

    private float Zoom(float viewWidth)
    {
        float perCss = LocalPerCssPixel();
        float viewCss = viewWidth / perCss;
        float layoutCss = LayoutWidthCss(viewCss);
        // Overview mode only shrinks. A 720 wide layout in a 360 wide view gives 0.5, while a
        // layout narrower than the view stays at 1.
        return owner.LoadWithOverviewMode && layoutCss > viewCss && layoutCss > 0 ? viewCss / layoutCss : 1f;
    }

    /// <summary>Local units of the page per CSS pixel: the device's pixel ratio over the screen pixels of one local unit.</summary>
    public float LocalPerCssPixel()
    {
        float pixelsPerLocal = 1f;
        if (Canvas.TryLocalToPixels(Root, out var toPixels))
        {
            // The length of the transformed X axis gives the pixels per local unit even if the
            // view is rotated. With a pixel ratio of 3 and 2 pixels per unit, the result is 1.5. A
            // missing or near-zero measure falls back to 1, which avoids dividing by zero.
            float measured = new Vector2(toPixels.M11, toPixels.M12).Length();
            if (measured > 1e-6f) pixelsPerLocal = measured;
        }
        return owner.EffectivePixelRatio / pixelsPerLocal;
    }

    /// <summary>
    /// Walks the blocks once with y as the distance already used from the top, while k turns CSS
    /// pixels into zoomed local units. Content's size comes last, since it depends on the measured
    /// heights and widths.
    /// </summary>
    public void Layout()
    {
        var size = Root.Rect.Size;
        laidOutSize = size;
        float perCss = LocalPerCssPixel();
        float viewCss = size.X / perCss;
        float layoutCss = LayoutWidthCss(viewCss);
        float k = perCss * Zoom(size.X);
        laidOutScale = k;
        float contentWidth = MathF.Max(size.X, layoutCss * k);
        float margin = WebPageReader.BodyMargin * k;
        float y = margin;
        foreach (var (block, node) in nodes)
        {
            y += block.SpaceBefore * k;
            float x = margin + block.Indent * k;
            // For a 360 wide layout with margin 8 and indent 40, x is 48 and the width 304. The
            // floor of 1 keeps the width positive under deep indents.
            float width = MathF.Max(1f, layoutCss * k - x - margin);
            node.AnchoredPosition = new Vector2(x, -y);
            if (block.Kind == WebPageBlockKind.Rule)
            {
                float thickness = RuleThickness * k;
                node.SizeDelta = new Vector2(width, thickness);
                y += thickness;
                continue;
            }
            var text = node.SceneObject.GetComponent<SdfText>()!;
            text.FontSize = block.FontSize * k;
            if (block.Marker.Length > 0) LayOutMarker(node, text.FontSize, k);
            // Font size and width must be set before the preferred height is read, because
            // wrapping depends on both. The height given here is provisional.
            node.SizeDelta = new Vector2(width, text.FontSize);
            // an item without text is as tall as its marker
            float height = block.Marker.Length > 0 ? MathF.Max(text.PreferredHeight, text.FontSize) : text.PreferredHeight;
            // Preformatted text does not wrap, so its node may outgrow the column; contentWidth
            // then follows and enables horizontal scrolling.
            if (block.Preformatted) node.SizeDelta = new Vector2(MathF.Max(width, text.PreferredWidth), height);
            else node.SizeDelta = new Vector2(width, height);
            contentWidth = MathF.Max(contentWidth, x + node.SizeDelta.X + margin);
            y += height;
        }
        y += (page.SpaceAfter + WebPageReader.BodyMargin) * k;
        Content.SizeDelta = new Vector2(contentWidth, y);
        Scroll.Horizontal = contentWidth > size.X + 0.5f;
        Scroll.Vertical = true;
        // Uses perCss rather than k, so the spinner keeps its size when the page is zoomed out.
        float spinner = SpinnerSize * perCss;
        Spinner.RectTransform.SizeDelta = new Vector2(spinner, spinner);
    }

    /// <summary>The scroll indicators and the spinner for this frame.</summary>
    public void UpdateChrome(float deltaTime, bool loading)
    {
        var view = Root.Rect.Size;
        var content = Content.Rect.Size;
        float thickness = IndicatorThickness * LocalPerCssPixel();
        var offset = Content.AnchoredPosition;
        bool vertical = owner.VerticalScrollBarEnabled && content.Y > view.Y + 0.5f;
        VerticalIndicator.SceneObject.SetActive(vertical);
        if (vertical)
        {
            // A 600 high view of 2400 high content gives a length of 150. At offset 900 of 1800,
            // travel is 0.5 and the bar's bottom sits at 600 - 150 - 225 = 225. The check above
            // keeps the divisor positive, and the clamp holds the bar inside the view during
            // elastic overscroll.
            float length = MathF.Max(thickness * 4f, view.Y * view.Y / content.Y);
            float travel = Math.Clamp(offset.Y / (content.Y - view.Y), 0f, 1f);
            var rect = VerticalIndicator.RectTransform;
            rect.SizeDelta = new Vector2(thickness, length);
            rect.AnchoredPosition = new Vector2(view.X - thickness, view.Y - length - travel * (view.Y - length));
        }
        bool horizontal = owner.HorizontalScrollBarEnabled && content.X > view.X + 0.5f;
        HorizontalIndicator.SceneObject.SetActive(horizontal);
        if (horizontal)
        {
            float length = MathF.Max(thickness * 4f, view.X * view.X / content.X);
            // Scrolling right moves Content left, so its X is negated to get the distance
            // scrolled.
            float travel = Math.Clamp(-offset.X / (content.X - view.X), 0f, 1f);
            var rect = HorizontalIndicator.RectTransform;
            rect.SizeDelta = new Vector2(length, thickness);
            rect.AnchoredPosition = new Vector2(travel * (view.X - length), 0f);
        }
        bool spin = loading && owner.ShowSpinnerWhileLoading;
        Spinner.SceneObject.SetActive(spin);
        if (spin)
        {
            var euler = Spinner.Transform.LocalEulerAngles;
            // Scaling by deltaTime makes the speed independent of frame rate: a sixtieth of a
            // second turns it 7.2 degrees. The remainder keeps the angle from growing without
            // bound.
            Spinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, (euler.Z - 360f * SpinnerTurnsPerSecond * deltaTime) % 360f);
        }
    }

    /// <summary>Scrolls so that a block's top is at the view's top, as far as the content allows.</summary>
    public void ScrollToBlock(int index)
    {
        if (index < 0 || index >= nodes.Count) return;
        // Node positions are negative downwards, hence the sign change. The margin uses the scale
        // of the last layout, the one those positions were made with, and leaves a body margin's
        // gap above the block.
        float top = -nodes[index].Node.AnchoredPosition.Y - WebPageReader.BodyMargin * laidOutScale;
        // Content shorter than the view gives a limit of 0, so such a page stays at its top.
        float limit = MathF.Max(0f, Content.Rect.Size.Y - Root.Rect.Size.Y);
        Scroll.StopMovement();
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(top, 0f, limit));
    }

    public void Destroy()
    {
        // Root is a child of the web view's object and may already be gone, so it is checked
        // first.
        if (SceneObject.Exists(Root.SceneObject)) Root.SceneObject.Destroy();
    }
}
