using Engine.Logging;
using Engine.Scenes;
using Engine.UI;

namespace Engine.WebView;

/// <summary>
/// An embedded web page placed over a reference rectangle: it fetches pages with the engine's web request, reads
/// them with an HTML parser and draws them as formatted, scrollable text (headings, paragraphs, lists, links, bold)
/// in the UI layer. It starts hidden; <see cref="Show"/> makes it visible.
/// </summary>
/// <remarks>
/// Every notification is raised on the main thread, in a frame after the call that caused it; a notification of a
/// load that a newer load replaced is dropped. A listener that throws is logged and the others still run.
/// </remarks>
[RequiresRectTransform]
public sealed partial class WebView : ScriptComponent
{
    /// <summary>The width a page without a viewport tag is laid out at when the wide viewport is used, in CSS pixels.</summary>
    public const float DesktopLayoutWidth = 980f;

    /// <summary>The width of an upright screen, in CSS pixels, that sets the default pixel ratio.</summary>
    public const float DeviceWidthCss = 360f;

    private readonly List<string> schemes = new();
    private WebPageView? view;
    private float pixelRatio;
    private bool showing;

    /// <summary>Raised when the page opens an address with a registered scheme, instead of loading it.</summary>
    public event Action<WebView, WebViewMessage>? MessageReceived;

    /// <summary>Raised when a load starts, with its address.</summary>
    public event Action<WebView, string>? PageStarted;

    /// <summary>Raised when a page is shown, with the server's status code (an error page shows with its own) and the address.</summary>
    public event Action<WebView, int, string>? PageFinished;

    /// <summary>Raised when a page cannot be loaded, with one of the <see cref="WebViewErrorCode"/> values and a message naming the address.</summary>
    public event Action<WebView, int, string>? PageErrorReceived;

    /// <summary>Asked when the user wants the view closed; every listener must answer true for it to close. No listener closes it.</summary>
    public event Func<WebView, bool>? ShouldClose;

    /// <summary>The rectangle the page is placed over and follows; none uses the web view's own.</summary>
    public RectTransform? ReferenceRectTransform { get; set; }

    /// <summary>When true, a page loaded from a file:// address may open other file:// addresses through its links.</summary>
    public bool AllowFileAccessFromFileUrls { get; set; }

    /// <summary>Shows a spinner over the page while a load is in flight.</summary>
    public bool ShowSpinnerWhileLoading { get; set; } = true;

    /// <summary>Shows a thin indicator of the horizontal scroll position when the page is wider than the view.</summary>
    public bool HorizontalScrollBarEnabled { get; set; } = true;

    /// <summary>Shows a thin indicator of the vertical scroll position when the page is taller than the view.</summary>
    public bool VerticalScrollBarEnabled { get; set; } = true;

    /// <summary>A page laid out wider than the view is zoomed out to fit its width instead of scrolling sideways.</summary>
    public bool LoadWithOverviewMode { get; set; }

    /// <summary>
    /// Lays pages out at the width their viewport tag names (or <see cref="DesktopLayoutWidth"/> without one) instead
    /// of the view's own width.
    /// </summary>
    public bool UseWideViewPort { get; set; }

    /// <summary>The colour behind the page.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>
    /// Screen pixels per CSS pixel; 0 (the default) takes the width of the screen turned upright over
    /// <see cref="DeviceWidthCss"/>, at least 1.
    /// </summary>
    public float PixelRatio
    {
        get => pixelRatio;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the pixel ratio of the web view on \"{Name}\" must be 0 (automatic) or a positive number");
            pixelRatio = value;
        }
    }

    internal float EffectivePixelRatio
    {
        get
        {
            if (pixelRatio > 0) return pixelRatio;
            var app = SceneObject.Scene.Host.App;
            return AutomaticPixelRatio(app.ScreenWidth, app.ScreenHeight);
        }
    }

    /// <summary>
    /// The default pixel ratio of a screen. An upright screen's width is the device width. A landscape window still
    /// shows the upright stage, fitted to its height, so it counts as an upright screen of that height with its own
    /// proportions (height squared over width): the page keeps as many CSS pixels across as on the window turned
    /// upright, instead of its text growing with the screen's shorter side.
    /// </summary>
    internal static float AutomaticPixelRatio(float screenWidth, float screenHeight)
    {
        float uprightWidth = screenWidth <= screenHeight ? screenWidth : screenHeight * screenHeight / screenWidth;
        return MathF.Max(1f, uprightWidth / DeviceWidthCss);
    }

    /// <summary>The registered schemes, in lower case without the colon.</summary>
    public IReadOnlyList<string> UrlSchemes => schemes;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShowing => showing;

    /// <summary>The title of the page shown, empty when it has none.</summary>
    public string Title => view?.Page.Title ?? "";

    /// <summary>The object the page is drawn on, a child of the web view's object; none until first needed.</summary>
    public RectTransform? PageRoot => view?.Root;

    /// <summary>The texts the page is drawn with, one per text block, in reading order.</summary>
    public IEnumerable<Text.SdfText> PageTexts => view?.Texts ?? Enumerable.Empty<Text.SdfText>();

    /// <summary>The scroll area of the page; none until first needed.</summary>
    public ScrollRect? PageScroll => view?.Scroll;

    /// <summary>
    /// Registers a scheme ("myapp", "myapp:" or "myapp://" alike): the page's links to addresses with it raise
    /// <see cref="MessageReceived"/> instead of being loaded.
    /// </summary>
    public void AddUrlScheme(string scheme)
    {
        string normal = NormalizeScheme(scheme);
        if (!schemes.Contains(normal)) schemes.Add(normal);
    }

    /// <summary>Forgets a registered scheme; one not registered is ignored.</summary>
    public void RemoveUrlScheme(string scheme) => schemes.Remove(NormalizeScheme(scheme));

    private string NormalizeScheme(string scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        string normal = scheme.Trim();
        if (normal.EndsWith("://", StringComparison.Ordinal)) normal = normal[..^3];
        else if (normal.EndsWith(':')) normal = normal[..^1];
        if (normal.Length == 0 || !char.IsAsciiLetter(normal[0]) || normal.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.')))
            throw new ArgumentException($"\"{scheme}\" is not a URL scheme of the web view on \"{Name}\": expected letters, digits, '+', '-' or '.', starting with a letter (like \"myapp\" or \"myapp:\")", nameof(scheme));
        return normal.ToLowerInvariant();
    }

    /// <summary>
    /// Shows the page: at once, or over a duration fading in and/or sliding in from an edge. The completion runs
    /// when it is fully shown. False when it was already showing (nothing changes then).
    /// </summary>
    public bool Show(bool fade = false, WebViewTransitionEdge edge = WebViewTransitionEdge.None, float duration = 0.4f, Action? completionHandler = null)
    {
        if (showing) return false;
        showing = true;
        var page = EnsureView();
        page.Root.SceneObject.SetActive(true);
        Place();
        Transition(fade, edge, duration, towardsShown: true, completionHandler);
        return true;
    }

    /// <summary>Hides the page, at once or with the same transitions as <see cref="Show"/>. False when it was already hidden.</summary>
    public bool Hide(bool fade = false, WebViewTransitionEdge edge = WebViewTransitionEdge.None, float duration = 0.4f, Action? completionHandler = null)
    {
        if (!showing) return false;
        showing = false;
        Transition(fade, edge, duration, towardsShown: false, completionHandler);
        return true;
    }

    /// <summary>
    /// Asks the listeners of <see cref="ShouldClose"/> whether the view may close (the back key or a close button
    /// does this); when all agree it hides and stops loading. True when it closed.
    /// </summary>
    public bool RequestClose()
    {
        bool close = true;
        var listeners = ShouldClose;
        if (listeners != null)
        {
            foreach (var listener in listeners.GetInvocationList())
            {
                try
                {
                    if (!((Func<WebView, bool>)listener)(this)) close = false;
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"a should-close listener of the web view on \"{Name}\" failed; its answer does not count");
                }
            }
        }
        if (!close) return false;
        StopLoading();
        Hide();
        return true;
    }

    private WebPageView EnsureView()
    {
        if (view == null)
        {
            view = new WebPageView(this);
            view.Present(WebPage.Blank);
        }
        return view;
    }

    // Puts the page over the reference rectangle, in the web view's own space; an unrotated rectangle is assumed.
    private void Place()
    {
        if (view == null) return;
        var own = SceneObject.RectTransform;
        var reference = ReferenceRectTransform != null && Component.Exists(ReferenceRectTransform) ? ReferenceRectTransform : own;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        reference.GetWorldCorners(corners);
        if (!System.Numerics.Matrix4x4.Invert(own.WorldMatrix, out var toOwn)) return;
        var a = System.Numerics.Vector3.Transform(corners[0], toOwn);
        var b = System.Numerics.Vector3.Transform(corners[2], toOwn);
        var min = new System.Numerics.Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new System.Numerics.Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var root = view.Root;
        root.SizeDelta = max - min;
        root.LocalPosition = new System.Numerics.Vector3(min.X + slideOffset.X, min.Y + slideOffset.Y, 0f);
        if (view.Background.Color != BackgroundColor) view.Background.Color = BackgroundColor;
        view.LayoutIfChanged();
    }

    protected override void OnFrame()
    {
        if (view == null || !showing && !transitioning) return;
        Place();
        view.UpdateChrome(SceneObject.Scene.Host.Time.DeltaTime, IsLoading);
    }

    protected override void OnDestroyed()
    {
        StopLoading();
        Anim.Tweens.Kill(this);
        view?.Destroy();
        view = null;
    }

    // Runs the listeners of one notification; one that throws does not keep the others from hearing it.
    private void Notify<T>(T? listeners, string what, Action<T> call) where T : Delegate
    {
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                call((T)listener);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a {what} listener of the web view on \"{Name}\" failed");
            }
        }
    }
}
