namespace Engine.Tests.Text;

/// <summary>
/// A running host with the shipped resources and persistent data in a temporary folder, a camera and a canvas
/// whose scale factor turns stage units into window pixels; texts are added to the canvas.
/// </summary>
internal sealed class TextScene : IDisposable
{
    private readonly TempFolder folder = new();

    public TextScene(float canvasScale = 0.5f, string? resourcesPath = null)
    {
        CanvasScale = canvasScale;
        Host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            App = new AppSettings
            {
                ResourcesPath = resourcesPath ?? ShippedFont.ResourcesPath,
                PersistentDataPath = folder.Path,
                ScreenWidth = 540,
                ScreenHeight = 1170,
            },
        }).Start();
        Camera = new SceneObject("Camera").AddComponent<Camera>();
        Canvas = SceneObject.CreateWithRect("Canvas").AddComponent<Canvas>();
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = Camera;
        Canvas.ScaleFactor = canvasScale;
        Renderer = (RecordingRenderer)Host.Renderer;
    }

    public Canvas Canvas { get; }

    public EngineHost Host { get; }

    public Camera Camera { get; }

    public RecordingRenderer Renderer { get; }

    public float CanvasScale { get; }

    public string PersistentDataPath => folder.Path;

    /// <summary>A text's local space to window pixels, through the canvas.</summary>
    public static Matrix4x4 LocalToPixels(SdfText text) =>
        Engine.UI.Canvas.TryLocalToPixels(text.Transform, out var m) ? m : throw new InvalidOperationException($"{text.Name} is not on the canvas");

    public SdfText AddText(string name, float width, float height, float x = 0f, float y = 0f)
    {
        var text = SceneObject.CreateWithRect(name).AddComponent<SdfText>();
        text.Transform.SetParent(Canvas.Transform);
        text.RectTransform.SizeDelta = new Vector2(width, height);
        text.RectTransform.AnchoredPosition = new Vector2(x, y);
        return text;
    }

    /// <summary>Runs a frame, in which the canvas draws, and returns its quad batches.</summary>
    public List<DrawCommand> Step()
    {
        Host.Step();
        return Renderer.Quads.ToList();
    }

    /// <summary>Draws only these texts, as the canvas would, as one frame and returns its quad batches.</summary>
    public List<DrawCommand> Draw(params SdfText[] texts)
    {
        var context = new GraphicDrawContext(Renderer);
        Renderer.BeginFrame(Host.App.ScreenWidth, Host.App.ScreenHeight, Color.Black);
        foreach (var text in texts)
        {
            context.LocalToPixels = LocalToPixels(text);
            text.Draw(context);
            context.Flush();
        }
        Renderer.EndFrame();
        return Renderer.Quads.ToList();
    }

    /// <summary>Steps frames until every font has its glyphs.</summary>
    public void WaitForGlyphs(params SdfText[] texts)
    {
        // laying a text out asks for its glyphs
        foreach (var text in texts) _ = text.Layout;
        Assert.True(Host.RunUntil(() => texts.All(t => t.ResolvedFont == null || t.ResolvedFont.IsIdle), 2000), "glyph generation did not finish");
    }

    /// <summary>The screen point (pixels from the lower-left, y up) that a point of a text's local space is drawn at.</summary>
    public Vector3 ScreenPointOf(SdfText text, Vector2 local)
    {
        Assert.True(Engine.UI.Canvas.LocalToScreen(text.Transform, local, out var screen));
        return new Vector3(screen, 0f);
    }

    public static int GlyphQuadCount(IEnumerable<DrawCommand> quads) =>
        quads.Where(q => q.Style.Shader == ShaderKind.SdfText).Sum(q => q.Vertices.Length / 4);

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
