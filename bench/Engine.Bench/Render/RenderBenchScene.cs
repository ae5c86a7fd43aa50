using System.Numerics;
using Engine.Render;
using Engine.Resources;
using Engine.UI;

namespace Engine.Bench.Render;

/// <summary>
/// The measured scene: 500 pictures from four textures, drawn in runs of 50 per texture as UI widgets come, and
/// 100 rounded rectangles, laid over a 540 x 1170 window.
/// </summary>
internal sealed class RenderBenchScene
{
    public const int Width = 540;
    public const int Height = 1170;
    public const int Images = 500;
    public const int RoundedRects = 100;
    public const int TextureCount = 4;
    public const int TextureSize = 64;
    public const float RoundedRadius = 12f;

    public RenderBenchScene()
    {
        Textures = new Texture[TextureCount];
        for (int t = 0; t < TextureCount; t++)
        {
            var pixels = new byte[TextureSize * TextureSize * 4];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                int x = (i / 4) % TextureSize;
                int y = (i / 4) / TextureSize;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x * 4), (byte)(y * 4), (byte)(t * 60), 255);
            }
            Textures[t] = new Texture($"bench{t}", TextureSize, TextureSize, TextureFormat.Rgba32, pixels);
        }
        ImageRects = new Rect[Images];
        for (int i = 0; i < Images; i++) ImageRects[i] = new Rect(10 + (i % 20) * 26, 10 + (i / 20) * 40, 40, 40);
        RoundedRectRects = new Rect[RoundedRects];
        for (int i = 0; i < RoundedRects; i++) RoundedRectRects[i] = new Rect(20 + (i % 5) * 100, 60 + (i / 5) * 54, 90, 44);
    }

    public Texture[] Textures { get; }

    /// <summary>Picture rectangles in window pixels, (X, Y) the top-left corner.</summary>
    public Rect[] ImageRects { get; }

    /// <summary>Rounded rectangles in window pixels, (X, Y) the top-left corner.</summary>
    public Rect[] RoundedRectRects { get; }

    public static int TextureOf(int image) => (image / 50) % TextureCount;

    public static Color RoundedColor(int index) => new(0.2f + (index % 5) * 0.15f, 0.3f, 0.8f, 0.9f);

    /// <summary>Draws the scene as the canvas does: quads through a draw context into the renderer.</summary>
    public void Draw(GraphicDrawContext context)
    {
        for (int i = 0; i < Images; i++)
        {
            // the context maps local units to pixels; identity here, with y already down
            context.AddRect(Flip(ImageRects[i]), new Vector2(0, 1), new Vector2(1, 0), Color.White, DrawStyle.Plain(Textures[TextureOf(i)]));
        }
        for (int i = 0; i < RoundedRects; i++)
        {
            var r = RoundedRectRects[i];
            var style = new DrawStyle(null, ShaderKind.RoundedRect, new Vector4(r.X, r.Y, r.Width, r.Height), new Vector4(RoundedRadius), default);
            context.AddRect(Flip(r), new Vector2(0, 1), new Vector2(1, 0), RoundedColor(i), style);
        }
        context.Flush();
    }

    // AddRect takes a y-up rectangle; with an identity matrix its "lower" edge is the smaller y, which is the top in pixels
    private static Rect Flip(Rect r) => new(r.X, r.Y + r.Height, r.Width, -r.Height);
}
