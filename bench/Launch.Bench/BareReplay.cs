/*
 * Replays a fixed list of captured draws through raylib as often as Frame is called. The
 * constructor copies the list and uploads the textures it uses, so Frame only issues draw calls,
 * and Dispose frees those textures. Construction, Frame and Dispose all need the raylib window to
 * be open, because textures live in its graphics context.
 */
using System.Numerics;
using Engine.Render;
using Engine.Resources;
using Raylib_cs;

namespace Launch.Bench;

/// <summary>
/// The reference frame: the quads of a captured launcher frame drawn with plain raylib calls, as a program without
/// the engine would draw the same pictures, bars and glyphs (textured rectangles, rounded rectangles, scissors; mask
/// shapes are left out). No scene, layout or text work happens here.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    private readonly List<CapturedDraw> draws;
    /// <summary>
    /// One upload per engine texture, however many draws share it; this object owns the uploads.
    /// </summary>
    private readonly Dictionary<Engine.Resources.Texture, Texture2D> textures = new();

    public BareReplay(IEnumerable<CapturedDraw> frame)
    {
        draws = frame.ToList();
        foreach (var draw in draws)
        {
            if (draw.Style.Texture is { } texture && !textures.ContainsKey(texture)) textures[texture] = Upload(texture);
        }
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Holds the open clips, innermost on top: a rectangle for a scissor, null for a mask.
        // PopClip closes either kind, and the entry tells which one it was.
        var scissors = new Stack<(int X, int Y, int Width, int Height)?>();
        bool inMask = false;
        foreach (var draw in draws)
        {
            switch (draw.Kind)
            {
                case CapturedDrawKind.Quads when !inMask:
                    DrawQuads(draw);
                    break;
                case CapturedDrawKind.Scissor:
                    scissors.Push(draw.Scissor);
                    Raylib.BeginScissorMode(draw.Scissor.X, draw.Scissor.Y, draw.Scissor.Width, draw.Scissor.Height);
                    break;
                case CapturedDrawKind.BeginMask:
                    inMask = true;
                    scissors.Push(null);
                    break;
                case CapturedDrawKind.EndMask:
                    // Only the mask's shape ends here; its null entry stays on the stack until the
                    // matching PopClip.
                    inMask = false;
                    break;
                case CapturedDrawKind.PopClip:
                    if (scissors.Count > 0 && scissors.Pop() != null)
                    {
                        Raylib.EndScissorMode();
                        // Raylib has a single scissor and no stack, so ending the inner one
                        // switches clipping off and the enclosing one must be set again. The
                        // search runs from the top and skips masks: with A, a mask and B open,
                        // popping B restores A.
                        if (scissors.FirstOrDefault(s => s != null) is { } outer) Raylib.BeginScissorMode(outer.X, outer.Y, outer.Width, outer.Height);
                    }
                    break;
            }
        }
        // Closes a scissor the captured draws left open, so it does not carry over into the next
        // frame.
        if (scissors.Any(s => s != null)) Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
    }

    /// <summary>
    /// Draws each group of four vertices as its upright bounding box, whatever order the corners
    /// come in. An incomplete last group is skipped: 10 vertices give two quads.
    /// </summary>
    private void DrawQuads(CapturedDraw draw)
    {
        var v = draw.Vertices;
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            float minX = Math.Min(Math.Min(v[q].Position.X, v[q + 1].Position.X), Math.Min(v[q + 2].Position.X, v[q + 3].Position.X));
            float minY = Math.Min(Math.Min(v[q].Position.Y, v[q + 1].Position.Y), Math.Min(v[q + 2].Position.Y, v[q + 3].Position.Y));
            float maxX = Math.Max(Math.Max(v[q].Position.X, v[q + 1].Position.X), Math.Max(v[q + 2].Position.X, v[q + 3].Position.X));
            float maxY = Math.Max(Math.Max(v[q].Position.Y, v[q + 1].Position.Y), Math.Max(v[q + 2].Position.Y, v[q + 3].Position.Y));
            var dest = new Rectangle(minX, minY, maxX - minX, maxY - minY);
            // The first corner's colour stands for the whole quad. Channels are clamped before the
            // cast and then truncated, so 0.5 becomes 127.
            var c = v[q].Color;
            var color = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
            if (draw.Style.Texture is { } texture)
            {
                // Corners 0 and 2 must be diagonal for these to span the quad's texture area.
                // Raylib wants the source in pixels: u from 0.25 to 0.5 on a texture 256 wide
                // gives x 64 and width 64.
                float u0 = Math.Min(v[q].Uv.X, v[q + 2].Uv.X), u1 = Math.Max(v[q].Uv.X, v[q + 2].Uv.X);
                float t0 = Math.Min(v[q].Uv.Y, v[q + 2].Uv.Y), t1 = Math.Max(v[q].Uv.Y, v[q + 2].Uv.Y);
                var source = new Rectangle(u0 * texture.Width, t0 * texture.Height, (u1 - u0) * texture.Width, (t1 - t0) * texture.Height);
                Raylib.DrawTexturePro(textures[texture], source, dest, Vector2.Zero, 0, color);
            }
            else if (draw.Style.Shader == ShaderKind.RoundedRect && dest.Width > 0 && dest.Height > 0)
            {
                // Raylib takes roundness as the radius relative to half the shorter side: a radius
                // of 10 on 100 by 40 gives 0.5. The size check above keeps the division from
                // meeting zero.
                float roundness = Math.Clamp(2 * draw.Style.Params1.X / Math.Min(dest.Width, dest.Height), 0, 1);
                Raylib.DrawRectangleRounded(dest, roundness, 8, color);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
            }
        }
    }

    // Alpha atlases become white with that alpha, as a plain program would draw glyphs from one.
    private static unsafe Texture2D Upload(Engine.Resources.Texture texture)
    {
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
        byte* pixels = (byte*)image.Data;
        if (texture.Format == TextureFormat.Rgba32)
        {
            // The image holds four bytes per pixel, so Pixels must not be longer than Width *
            // Height * 4.
            fixed (byte* from = texture.Pixels) Buffer.MemoryCopy(from, pixels, texture.Pixels.Length, texture.Pixels.Length);
        }
        else
        {
            // Any other format is read as one alpha byte per pixel; pixel 2 goes to byte 11, and
            // the colour bytes stay white.
            for (int i = 0; i < texture.Pixels.Length; i++) pixels[i * 4 + 3] = texture.Pixels[i];
        }
        var uploaded = Raylib.LoadTextureFromImage(image);
        // The pixels are on the graphics card now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        return uploaded;
    }
}
