using System.Numerics;
using Engine.Platform;
using Engine.Render;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

/// <summary>
/// A running host with the shipped resources and persistent data in a temporary folder, and a stand-in for the
/// canvas: texts are drawn through a matrix that scales stage units to window pixels around the window's centre.
/// </summary>
internal sealed class TextScene : IDisposable
{
    private readonly TempFolder folder = new();

    public TextScene(float canvasScale = 0.5f, string? resourcesPath = null)
    {
        CanvasScale = canvasScale;
        Host = new EngineHost(new EngineHostOptions
        {
            App = new AppSettings
            {
                ResourcesPath = resourcesPath ?? ShippedFont.ResourcesPath,
                PersistentDataPath = folder.Path,
                ScreenWidth = 540,
                ScreenHeight = 1170,
            },
        }).Start();
        Camera = new SceneObject("Camera").AddComponent<Camera>();
        Renderer = (RecordingRenderer)Host.Renderer;
    }

    public EngineHost Host { get; }

    public Camera Camera { get; }

    public RecordingRenderer Renderer { get; }

    public float CanvasScale { get; }

    public string PersistentDataPath => folder.Path;

    /// <summary>Stage units around the canvas centre to window pixels, y down.</summary>
    public Matrix4x4 CanvasToPixels =>
        Matrix4x4.CreateScale(CanvasScale, -CanvasScale, 1f) * Matrix4x4.CreateTranslation(Host.App.ScreenWidth / 2f, Host.App.ScreenHeight / 2f, 0f);

    public SdfText AddText(string name, float width, float height, float x = 0f, float y = 0f)
    {
        var text = SceneObject.CreateWithRect(name).AddComponent<SdfText>();
        text.RectTransform.SizeDelta = new Vector2(width, height);
        text.RectTransform.AnchoredPosition = new Vector2(x, y);
        return text;
    }

    /// <summary>Draws the texts as one frame and returns its quad batches.</summary>
    public List<DrawCommand> Draw(params SdfText[] texts)
    {
        var context = new GraphicDrawContext(Renderer);
        Renderer.BeginFrame(Host.App.ScreenWidth, Host.App.ScreenHeight, Color.Black);
        foreach (var text in texts)
        {
            context.LocalToPixels = text.Transform.WorldMatrix * CanvasToPixels;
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
        var pixel = Vector2.Transform(local, text.Transform.WorldMatrix * CanvasToPixels);
        return new Vector3(pixel.X, Host.App.ScreenHeight - pixel.Y, 0f);
    }

    public static int GlyphQuadCount(IEnumerable<DrawCommand> quads) =>
        quads.Where(q => q.Style.Shader == ShaderKind.SdfText).Sum(q => q.Vertices.Length / 4);

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
