using Engine.Tests.Text;
using WebViewComponent = Engine.WebView.WebView;

namespace Engine.Tests.WebView;

/// <summary>
/// A running host with the shipped font, a canvas at one unit per pixel with its event system, and a web view over
/// a rectangle of the canvas whose notifications are written to a journal. With a stage, the canvas is scaled to it
/// as the launcher scales its own (matching the width on a screen narrower than the stage, else the height).
/// </summary>
internal sealed class WebViewScene : IDisposable
{
    private readonly TempFolder folder = new();

    public WebViewScene(int screenWidth = 360, int screenHeight = 640, Vector2? size = null, Vector2? stage = null)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new AppSettings
            {
                ResourcesPath = ShippedFont.ResourcesPath,
                PersistentDataPath = folder.Path,
                ScreenWidth = screenWidth,
                ScreenHeight = screenHeight,
            },
        }).Start();
        Renderer = (RecordingRenderer)Host.Renderer;
        Canvas = CanvasScene.Create().Canvas;
        if (stage is { } reference)
            CanvasScene.ScaleWithScreen(Canvas, reference, reference.X * screenHeight > reference.Y * screenWidth ? 0f : 1f);
        Pointer = new PointerDriver(Host);

        var holder = SceneObject.CreateWithRect("Holder").RectTransform;
        holder.SetParent(Canvas.Transform);
        holder.SizeDelta = size ?? new Vector2(screenWidth, screenHeight);
        View = holder.SceneObject.AddComponent<WebViewComponent>();
        View.PixelRatio = 1f;
        View.PageStarted += (_, url) => Journal.Add("started " + url);
        View.PageFinished += (_, status, url) => Journal.Add($"finished {status} {url}");
        View.PageErrorReceived += (_, code, message) => Journal.Add($"error {code}");
        View.MessageReceived += (_, message) => Journal.Add("message " + message.RawMessage);
        Host.Step();
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public Canvas Canvas { get; }

    public PointerDriver Pointer { get; }

    public WebViewComponent View { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Steps until the journal has an entry that starts with the text (and is not one of those before).</summary>
    public string WaitFor(string start, int maxFrames = 3000)
    {
        int seen = Journal.Count;
        Assert.True(Host.RunUntil(() => Journal.Skip(seen).Any(j => j.StartsWith(start, StringComparison.Ordinal)), maxFrames),
            $"no \"{start}\" came; the journal has: {string.Join("; ", Journal)}");
        return Journal.Skip(seen).First(j => j.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>Steps until the load in flight ended (finished or error).</summary>
    public void Settle() => Assert.True(Host.RunUntil(() => !View.IsLoading, 3000), "the load did not end");

    /// <summary>The texts of the page as plain strings, tags removed.</summary>
    public List<string> PageLines() => View.PageTexts.Select(t => string.Concat(t.ParsedText.Characters.Select(c => char.ConvertFromUtf32(c.CodePoint)))).ToList();

    /// <summary>Steps until every glyph of the page's font is ready, so a draw shows them.</summary>
    public void WaitForGlyphs()
    {
        var texts = View.PageTexts.ToList();
        foreach (var text in texts) _ = text.Layout;
        Assert.True(Host.RunUntil(() => texts.All(t => t.ResolvedFont == null || t.ResolvedFont.IsIdle), 2000), "glyph generation did not finish");
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
