using Engine.Resources;

namespace Engine.Tests.UI;

/// <summary>
/// A live headless scene for UI tests: a host with a screen size, a camera, an event system with its pointer module,
/// and one canvas (raycaster, scaler) drawn through the camera, plus a pointer driver.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int screenWidth = 400, int screenHeight = 800, Vector2? referenceResolution = null, float match = 0f)
    {
        Renderer = new RecordingRenderer();
        Host = new EngineHost(new EngineHostOptions
        {
            KeepLogLines = true,
            Renderer = Renderer,
            App = new AppSettings { ScreenWidth = screenWidth, ScreenHeight = screenHeight },
        }).Start();
        (_, EventSystem, Canvas) = CanvasScene.Create();
        if (referenceResolution != null) CanvasScene.ScaleWithScreen(Canvas, referenceResolution.Value, match);
        Pointer = new PointerDriver(Host);
    }

    public EngineHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public PointerDriver Pointer { get; }

    /// <summary>A new object with a rectangle under a parent (the canvas by default), centred, of a size, at a position.</summary>
    public RectTransform Node(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var o = SceneObject.CreateWithRect(name);
        var rect = o.RectTransform;
        rect.SetParent(parent ?? Canvas.Transform);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A new object with an image.</summary>
    public Image Image(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var rect = Node(name, size, position, parent);
        return rect.SceneObject.AddComponent<Image>();
    }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public IReadOnlyList<DrawCommand> Draw()
    {
        Host.Step();
        return Renderer.LastFrame;
    }

    /// <summary>The quad batches of the last frame.</summary>
    public List<DrawCommand> Quads() => Renderer.Quads.ToList();

    /// <summary>A blank texture and a sprite over all of it.</summary>
    public static Sprite Sprite(int width, int height, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        var texture = new Texture("test", width, height, TextureFormat.Rgba32, new byte[width * height * 4]);
        return Engine.Resources.Sprite.FromTexture("test", texture, border, null, pixelsPerUnit);
    }

    /// <summary>The bounds of a quad (four vertices from index) in window pixels.</summary>
    public static Rect Bounds(Vertex[] vertices, int first = 0)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = first; i < first + 4; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Every quad of the frame, as its bounds and colour, in drawing order.</summary>
    public List<(Rect Bounds, Color Color, DrawStyle Style)> QuadList()
    {
        var list = new List<(Rect, Color, DrawStyle)>();
        foreach (var batch in Renderer.Quads)
            for (int i = 0; i < batch.Vertices.Length; i += 4) list.Add((Bounds(batch.Vertices, i), batch.Vertices[i].Color, batch.Style));
        return list;
    }

    public void Dispose() => Host.Dispose();
}
