using Engine.Logging;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// Draws frames into the desktop window through raylib: quads batched per texture and style, the shader kinds,
/// scissor and stencil clips, and read-back of a frame for screenshots. Made by <see cref="DesktopWindow"/>.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int QuadsPerChunk = 2048;
    private readonly ShaderProgram[] programs;
    private readonly GpuTextureCache textures = new();
    private readonly NativeGl gl;
    private DrawStyle appliedStyle;
    private bool styleApplied;
    private bool appliedMaskPass;
    private uint lastTextureId;
    private bool inFrame;
    private int drawCalls;
    private int quads;
    private long frames;
    private bool captureRequested;
    private bool disposed;

    internal RaylibRenderer()
    {
        gl = NativeGl.Load();
        var kinds = Enum.GetValues<ShaderKind>();
        programs = new ShaderProgram[kinds.Length];
        try
        {
            foreach (var kind in kinds) programs[(int)kind] = ShaderProgram.Compile(kind);
        }
        catch
        {
            foreach (var program in programs) program?.Dispose();
            throw;
        }
    }

    /// <summary>GL draw calls of the last completed frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Quads of the last completed frame.</summary>
    public int QuadsLastFrame { get; private set; }

    /// <summary>Texture uploads so far, first uploads and re-uploads.</summary>
    public int TextureUploads => textures.Uploads;

    /// <summary>The frame read back after <see cref="RequestCapture"/>, once that frame has ended.</summary>
    public PixelImage? LastCapture { get; private set; }

    /// <summary>Reads the pixels of the next frame back when it ends, into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => captureRequested = true;

    /// <inheritdoc/>
    public void BeginFrame(int widthPixels, int heightPixels, Color clear)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inFrame) FinishFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        gl.ClearStencilBuffer();
        Rlgl.DisableBackfaceCulling();
        inFrame = true;
        styleApplied = false;
        lastTextureId = 0;
        drawCalls = 0;
        quads = 0;
        ResetClips();
    }

    /// <inheritdoc/>
    public void DrawQuads(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
        if (vertices.Length % 4 != 0) throw new ArgumentException($"quads come four vertices each, got {vertices.Length}", nameof(vertices));
        if (!inFrame) throw new InvalidOperationException("DrawQuads outside a frame: call BeginFrame first");
        if (vertices.IsEmpty) return;
        if (capturingShape) RecordShape(vertices, style);
        Emit(vertices, style);
    }

    /// <inheritdoc/>
    public void EndFrame()
    {
        if (!inFrame) return;
        FinishFrame();
    }

    private void FinishFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (clipCount > 0 || capturingShape)
        {
            Log.Error($"a frame ended with {clipCount} clip(s) still pushed{(capturingShape ? " and a mask shape open" : "")}; they were dropped");
            ResetClips();
        }
        Raylib.EndShaderMode();
        if (captureRequested)
        {
            captureRequested = false;
            LastCapture = ReadPixels();
        }
        DrawCallsLastFrame = drawCalls;
        QuadsLastFrame = quads;
        inFrame = false;
        Raylib.EndDrawing();
        if (++frames % 600 == 0) textures.Sweep();
    }

    private void Emit(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
        Apply(style, capturingShape);
        uint textureId = textures.Bind(style.Texture);
        if (textureId != lastTextureId)
        {
            drawCalls++;
            lastTextureId = textureId;
        }
        quads += vertices.Length / 4;
        for (int start = 0; start < vertices.Length; start += QuadsPerChunk * 4)
        {
            int count = Math.Min(QuadsPerChunk * 4, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < start + count; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(ToByte(v.Color.R), ToByte(v.Color.G), ToByte(v.Color.B), ToByte(v.Color.A));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
    }

    /// <summary>Switches shader and parameters when the style changes, drawing what was pending first.</summary>
    private void Apply(in DrawStyle style, bool maskPass)
    {
        if (styleApplied && appliedMaskPass == maskPass && SameShading(appliedStyle, style)) return;
        Rlgl.DrawRenderBatchActive();
        var program = programs[(int)style.Shader];
        program.SetParameters(style, maskPass);
        Raylib.BeginShaderMode(program.Shader);
        appliedStyle = style;
        appliedMaskPass = maskPass;
        styleApplied = true;
        lastTextureId = 0;
    }

    /// <summary>Equal shader and parameters; the texture may differ within one GL batch.</summary>
    private static bool SameShading(in DrawStyle a, in DrawStyle b) =>
        a.Shader == b.Shader && a.Params0 == b.Params0 && a.Params1 == b.Params1 && a.ExtraColor == b.ExtraColor;

    /// <summary>Breaks the GL batch so a state change applies only to what follows.</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        lastTextureId = 0;
    }

    private PixelImage ReadPixels()
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var copy = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return new PixelImage(width, height, copy);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Frees the shaders and the uploaded textures; the window must still be open.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        textures.Dispose();
        foreach (var program in programs) program.Dispose();
    }
}
