using System.Numerics;
using Engine.Platform;
using Engine.Render;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Bench.Render;

/// <summary>The same scene built from UI objects: a canvas with 500 images and 100 rounded images, drawn by a host.</summary>
internal sealed class RenderBenchUiScene : IDisposable
{
    private readonly EngineHost host;

    public RenderBenchUiScene(RenderBenchScene scene, IRenderer renderer)
    {
        var app = new AppSettings { ScreenWidth = RenderBenchScene.Width, ScreenHeight = RenderBenchScene.Height };
        host = new EngineHost(new EngineHostOptions { Renderer = renderer, App = app }).Start();
        new SceneObject("Main Camera").AddComponent<Camera>().Background = Color.Black;
        var canvas = SceneObject.CreateWithRect("Canvas");
        canvas.AddComponent<Canvas>();
        var sprites = scene.Textures.Select(t => Sprite.FromTexture(t.Name, t)).ToArray();
        for (int i = 0; i < RenderBenchScene.Images; i++)
        {
            var image = Place(canvas.Transform, $"image{i}", scene.ImageRects[i]).AddComponent<Image>();
            image.Sprite = sprites[RenderBenchScene.TextureOf(i)];
        }
        for (int i = 0; i < RenderBenchScene.RoundedRects; i++)
        {
            var o = Place(canvas.Transform, $"rounded{i}", scene.RoundedRectRects[i]);
            o.AddComponent<Image>().Color = RenderBenchScene.RoundedColor(i);
            o.AddComponent<RoundedCorners>().Radius = RenderBenchScene.RoundedRadius;
        }
    }

    /// <summary>Places a window-pixel rectangle (top-left origin) on a canvas of one unit per pixel.</summary>
    private static SceneObject Place(Transform parent, string name, Rect pixels)
    {
        var o = SceneObject.CreateWithRect(name);
        o.Transform.SetParent(parent);
        var rect = o.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(pixels.Width, pixels.Height);
        rect.AnchoredPosition = new Vector2(pixels.X, -pixels.Y);
        return o;
    }

    /// <summary>One whole host frame: hooks, layout, the canvas's drawing and the renderer.</summary>
    public void Frame() => host.Step();

    public void Dispose() => host.Dispose();
}
