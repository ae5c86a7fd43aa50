/*
 * Builds small UI scenes in a running engine host and checks pixels of the frames it draws through
 * the shared window's renderer. The constructor makes a host, a black camera and an empty canvas
 * for each test; the tests hang objects on the canvas with Child, and Frame steps the host and
 * returns the picture. The host's screen has the window's size, so an object of size s centred in
 * the 200-pixel window spans 100 - s/2 to 100 + s/2.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;

namespace Player.Tests;

/// <summary>Whole scenes (canvas, images, masks, groups) drawn by the host through the window's renderer.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRenderingTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private readonly WindowFixture window;
    private readonly EngineHost host;
    private readonly Transform canvas;

    public SceneRenderingTests(WindowFixture window)
    {
        this.window = window;
        var app = new AppSettings { ScreenWidth = window.Window.Width, ScreenHeight = window.Window.Height };
        host = new EngineHost(new EngineHostOptions { KeepLogLines = true, Renderer = window.Renderer, App = app }).Start();
        // Black is what a pixel shows where nothing is drawn, so the tests use it as the sign of
        // clipped or empty space.
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Color.Black;
        var root = SceneObject.CreateWithRect("Canvas");
        root.AddComponent<Canvas>();
        canvas = root.Transform;
    }

    /// <summary>A centred UI object of the given size under a parent.</summary>
    private static SceneObject Child(Transform parent, string name, float width, float height)
    {
        var o = SceneObject.CreateWithRect(name);
        o.Transform.SetParent(parent);
        // Both anchors sit at the parent's middle, so SizeDelta is the full size and not a margin
        // added to the parent's.
        o.RectTransform.AnchorMin = o.RectTransform.AnchorMax = new Vector2(0.5f);
        o.RectTransform.SizeDelta = new Vector2(width, height);
        o.RectTransform.AnchoredPosition = Vector2.Zero;
        return o;
    }

    private Engine.Render.PixelImage Frame()
    {
        // One step runs the newly built scene before the capture is requested; the request must
        // come before the second step, which is the frame it records.
        host.Step();
        window.Renderer.RequestCapture();
        host.Step();
        return window.Renderer.LastCapture!;
    }

    [WindowFact]
    public void ASlicedPictureKeepsItsCornersUnscaled()
    {
        // 30 x 30: red 10-pixel corners, green edges, white centre
        var pixels = new byte[30 * 30 * 4];
        for (int y = 0; y < 30; y++)
        {
            for (int x = 0; x < 30; x++)
            {
                bool edgeX = x < 10 || x >= 20, edgeY = y < 10 || y >= 20;
                var c = edgeX && edgeY ? (255, 0, 0) : edgeX || edgeY ? (0, 255, 0) : (255, 255, 255);
                // Four bytes a pixel, row by row: x = 10, y = 0 gives byte 40, the first green
                // edge pixel.
                int i = (y * 30 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)c.Item1, (byte)c.Item2, (byte)c.Item3, 255);
            }
        }
        var texture = new Texture("slices", 30, 30, TextureFormat.Rgba32, pixels) { Smooth = false };
        var image = Child(canvas, "panel", 150, 150).AddComponent<Image>();
        image.Sprite = Sprite.FromTexture("slices", texture, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        var frame = Frame();

        // the panel spans pixels 25..175
        foreach (var (x, y) in new[] { (30, 30), (170, 30), (30, 170), (170, 170) }) PixelAssert.Near(Red, frame, x, y);
        // The corners keep their 10 pixels and end at 35, so (37, 37) is already white. Stretched
        // with the panel they would reach 75, and this point would be red.
        foreach (var (x, y) in new[] { (37, 37), (100, 100), (163, 163) }) PixelAssert.Near(Color.White, frame, x, y);
        foreach (var (x, y) in new[] { (100, 30), (30, 100), (170, 100), (100, 170) }) PixelAssert.Near(Green, frame, x, y);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMaskClipsItsChildToItsRectangleOrItsRoundedShape(bool rounded)
    {
        var mask = Child(canvas, "mask", 100, 100);
        mask.AddComponent<Image>();
        // The mask's own image still gives the shape but is not shown, so the red can only come
        // from the child.
        mask.AddComponent<Mask>().ShowGraphic = false;
        if (rounded) mask.AddComponent<RoundedCorners>().Radius = 40;
        Child(mask.Transform, "content", 300, 300).AddComponent<Image>().Color = Red;

        var frame = Frame();

        // the mask spans pixels 50..150
        foreach (var (x, y) in new[] { (100, 100), (146, 100), (100, 54) }) PixelAssert.Near(Red, frame, x, y);
        foreach (var (x, y) in new[] { (20, 20), (160, 100), (100, 190) }) PixelAssert.Near(Color.Black, frame, x, y);
        // With radius 40 the arc is centred on (90, 90), about 52 pixels from here, so only the
        // rounded mask cuts this point away.
        PixelAssert.Near(rounded ? Color.Black : Red, frame, 53, 53);
    }

    [WindowFact]
    public void AGroupAlphaOfOneHalfHalvesAWhitePixelOverBlack()
    {
        var group = Child(canvas, "group", 200, 200);
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Child(group.Transform, "white", 100, 100).AddComponent<Image>().Color = Color.White;

        var frame = Frame();

        PixelAssert.Near(new Color(0.5f, 0.5f, 0.5f), frame, 100, 100, 2f / 255f);
        // This point is inside the group but outside its child, and the group draws nothing of its
        // own.
        PixelAssert.Near(Color.Black, frame, 20, 20);
    }

    public void Dispose() => host.Dispose();
}
