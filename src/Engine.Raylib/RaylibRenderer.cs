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
    private readonly ShaderProgram program;
    private readonly GpuTextureCache textures;
    private readonly NativeGl gl;
    private uint lastTextureId;
    private bool inFrame;
    private int drawCalls;
    private int quads;
    private long frames;
    private bool captureRequested;
    private bool disposed;
    // the frame's clear colour while nothing has been drawn over it; none once something has
    private Color? onlyClear;
    // the fence of a frame handed to the driver and not yet shown; 0 when none waits to be shown
    private nint drawing;
    private bool handedOver;

    internal RaylibRenderer()
    {
        gl = NativeGl.Load();
        textures = new GpuTextureCache(gl);
        program = ShaderProgram.Compile();
    }

    /// <summary>GL draw calls of the last completed frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Quads of the last completed frame.</summary>
    public int QuadsLastFrame { get; private set; }

    /// <summary>Texture uploads so far, first uploads and re-uploads.</summary>
    public int TextureUploads => textures.Uploads;

    /// <summary>Uploaded copies of textures held now.</summary>
    internal int TextureCopies => textures.Count;

    /// <summary>The frame read back after <see cref="RequestCapture"/>, once that frame has ended.</summary>
    public PixelImage? LastCapture { get; private set; }

    /// <summary>Reads the pixels of the next frame back when it ends, into <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => captureRequested = true;

    /// <summary>
    /// When set, a frame's end hands its picture to the GL driver and returns while the driver draws it, and
    /// <see cref="ShowFrame"/> shows it; otherwise the frame's end shows it. Set by the window that paces its frames.
    /// </summary>
    internal bool ShowsFramesLater { get; set; }

    /// <summary>True when the last frame ended is still to be shown.</summary>
    internal bool FrameToShow => handedOver;

    /// <summary>True once the driver has drawn the frame waiting to be shown (or none waits); it does not wait.</summary>
    internal bool FrameDrawn => !handedOver || gl.IsDone(drawing);

    /// <summary>Shows the frame that was handed to the driver, waiting for the driver to finish it; then reads input, as a frame's end does.</summary>
    internal void ShowFrame()
    {
        if (!handedOver) return;
        handedOver = false;
        gl.DeleteFence(drawing);
        drawing = 0;
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    /// <inheritdoc/>
    public void BeginFrame(int widthPixels, int heightPixels, Color clear)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inFrame) FinishFrame();
        // a frame ended and never shown is shown before the next one draws over it
        ShowFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
        onlyClear = UnseenQuads.OnlyClear(clear);
        gl.ClearStencilBuffer();
        Rlgl.DisableBackfaceCulling();
        program.Reset();
        Raylib.BeginShaderMode(program.Shader);
        inFrame = true;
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
        else if (UnseenQuads.ChangeNothing(vertices, style, onlyClear)) return;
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
        Flush();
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
        if (ShowsFramesLater)
        {
            Rlgl.DrawRenderBatchActive();
            drawing = gl.Submit();
            handedOver = true;
        }
        else
        {
            Raylib.EndDrawing();
        }
        if (++frames % 600 == 0) textures.Sweep();
    }

    private void Emit(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
        onlyClear = null;
        program.SetMaskPass(capturingShape);
        float kind = (float)style.Shader;
        float slot = 0;
        if (style.Shader != ShaderKind.Plain)
        {
            int found = program.SlotFor(style);
            if (found < 0)
            {
                Flush();
                found = program.SlotFor(style);
            }
            slot = found;
        }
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
            Rlgl.Normal3f(slot, kind, 1);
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

    /// <summary>Draws what is pending, so a state change applies only to what follows; frees the parameter slots.</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        program.ReleaseSlots();
        lastTextureId = 0;
    }

    private static PixelImage ReadPixels()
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

    private static byte ToByte(float channel) => UnseenQuads.ToByte(channel);

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Frees the shaders and the uploaded textures; the window must still be open.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        gl.DeleteFence(drawing);
        drawing = 0;
        handedOver = false;
        textures.Dispose();
        program.Dispose();
    }
}
