/*
 * Draws the benchmark scene through direct raylib calls, giving the frame time the engine's
 * renderer is held against. The constructor uploads the scene's textures, Frame draws the images
 * and then the rounded rectangles, and Dispose unloads the textures. The raylib window has to be
 * open for all three.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Bench.Render;

/// <summary>The comparison: the same scene drawn with plain raylib calls, as a program without the engine would.</summary>
internal sealed class BareRaylibLoop : IDisposable
{
    private readonly RenderBenchScene scene;
    private readonly Texture2D[] textures;

    public BareRaylibLoop(RenderBenchScene scene)
    {
        this.scene = scene;
        textures = new Texture2D[scene.Textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            var source = scene.Textures[i];
            var image = Raylib.GenImageColor(source.Width, source.Height, Raylib_cs.Color.White);
            unsafe
            {
                // The generated image serves as a buffer of the right size: four bytes per pixel,
                // so 64 x 64 x 4 = 16,384 bytes are overwritten exactly.
                fixed (byte* pixels = source.Pixels) Buffer.MemoryCopy(pixels, image.Data, source.Pixels.Length, source.Pixels.Length);
            }
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, RenderBenchScene.TextureSize, RenderBenchScene.TextureSize);
        for (int i = 0; i < scene.ImageRects.Length; i++)
        {
            var r = scene.ImageRects[i];
            Raylib.DrawTexturePro(textures[RenderBenchScene.TextureOf(i)], source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        for (int i = 0; i < scene.RoundedRectRects.Length; i++)
        {
            var r = scene.RoundedRectRects[i];
            var c = RenderBenchScene.RoundedColor(i);
            // Raylib takes roundness as a share of half the shorter side, so a radius of 12 on a
            // 90 x 44 rectangle becomes 24 / 44, about 0.55.
            float roundness = 2 * RenderBenchScene.RoundedRadius / Math.Min(r.Width, r.Height);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8,
                new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
    }
}
