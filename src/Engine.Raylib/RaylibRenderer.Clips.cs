/*
 * Keeps a stack of nested clips that limit where quads land: scissor rectangles, and masks of
 * drawn shapes held in the stencil buffer. PushScissor, or BeginMaskShape followed by
 * EndMaskShape, saves the scissor state before it in a ClipEntry, and PopClip restores the latest
 * one. Quads drawn between Begin and End go to the stencil and are also kept by RecordShape, so
 * that LowerMask can draw them again to undo the mask. Quads are batched, so pushing, popping and
 * masking flush before they change GL state.
 */
using Raylib_cs;

namespace Engine.Render;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// The stencil is compared and written through 0xFF, so 255 is the highest value a mask can
    /// raise a pixel to.
    /// </summary>
    private const int MaxMaskDepth = 255;
    private ClipEntry[] clips = new ClipEntry[16];
    private int clipCount;
    /// <summary>
    /// Meaningful only while scissorOn is true; ResetClips leaves the old value in place.
    /// </summary>
    private PixelRect scissor;
    private bool scissorOn;
    /// <summary>
    /// Count of finished masks, and the stencil value of the pixels inside them all.
    /// </summary>
    private int maskDepth;
    private bool capturingShape;
    private Vertex[] shapeVertices = new Vertex[256];
    private int shapeVertexCount;
    private readonly List<ShapeBatch> shapeBatches = new();

    /// <inheritdoc/>
    public void PushScissor(int x, int y, int width, int height)
    {
        EnsureInFrame(nameof(PushScissor));
        var wanted = new PixelRect(x, y, Math.Max(0, width), Math.Max(0, height));
        Push(new ClipEntry(ClipKind.Scissor, scissor, scissorOn, 0, 0));
        Flush();
        // A nested scissor can only shrink the area: (0, 0, 100, 100) then (80, 80, 50, 50) leaves
        // (80, 80, 20, 20).
        scissor = scissorOn ? scissor.Intersect(wanted) : wanted;
        scissorOn = true;
        ApplyScissor();
    }

    /// <inheritdoc/>
    public void BeginMaskShape()
    {
        EnsureInFrame(nameof(BeginMaskShape));
        if (capturingShape) throw new InvalidOperationException("BeginMaskShape inside a mask shape: end the shape with EndMaskShape first");
        if (maskDepth >= MaxMaskDepth) throw new InvalidOperationException($"masks nest at most {MaxMaskDepth} deep");
        Push(new ClipEntry(ClipKind.Mask, scissor, scissorOn, shapeBatches.Count, shapeVertexCount));
        Flush();
        // the shape raises the stencil by one wherever it covers the parent masks' area
        gl.Enable(NativeGl.StencilTest);
        gl.StencilMask(0xFF);
        // Only pixels at the parent's depth pass, so overlapping quads of one shape raise a pixel
        // once: after 1 becomes 2 it no longer equals maskDepth 1.
        gl.StencilFunc(NativeGl.Equal, maskDepth, 0xFF);
        gl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Increment);
        Rlgl.ColorMask(false, false, false, false);
        capturingShape = true;
    }

    /// <inheritdoc/>
    public void EndMaskShape()
    {
        EnsureInFrame(nameof(EndMaskShape));
        if (!capturingShape) throw new InvalidOperationException("EndMaskShape without BeginMaskShape");
        Flush();
        capturingShape = false;
        maskDepth++;
        Rlgl.ColorMask(true, true, true, true);
        gl.StencilFunc(NativeGl.Equal, maskDepth, 0xFF);
        gl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Keep);
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        EnsureInFrame(nameof(PopClip));
        if (capturingShape) throw new InvalidOperationException("PopClip inside a mask shape: end the shape with EndMaskShape first");
        if (clipCount == 0) throw new InvalidOperationException("PopClip without a pushed clip");
        var entry = clips[--clipCount];
        Flush();
        if (entry.Kind == ClipKind.Mask) LowerMask(entry);
        scissor = entry.PreviousScissor;
        scissorOn = entry.PreviousScissorOn;
        ApplyScissor();
    }

    /// <summary>Draws the shape again, lowering the stencil where it raised it, then forgets the shape.</summary>
    private void LowerMask(in ClipEntry entry)
    {
        gl.StencilFunc(NativeGl.Equal, maskDepth, 0xFF);
        gl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Decrement);
        Rlgl.ColorMask(false, false, false, false);
        capturingShape = true; // the shape's fragments are cut by alpha as when it was drawn
        for (int i = entry.ShapeBatchStart; i < shapeBatches.Count; i++)
        {
            var batch = shapeBatches[i];
            // Emit is called directly, as DrawQuads would record the shape a second time.
            Emit(new ReadOnlySpan<Vertex>(shapeVertices, batch.Start, batch.Count), batch.Style);
        }
        Flush();
        capturingShape = false;
        // Masks close in reverse order, so this shape's records are the last ones and cutting the
        // tail keeps the parents'.
        shapeBatches.RemoveRange(entry.ShapeBatchStart, shapeBatches.Count - entry.ShapeBatchStart);
        shapeVertexCount = entry.ShapeVertexStart;
        Rlgl.ColorMask(true, true, true, true);
        maskDepth--;
        gl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Keep);
        if (maskDepth == 0) gl.Disable(NativeGl.StencilTest);
        else gl.StencilFunc(NativeGl.Equal, maskDepth, 0xFF);
    }

    private void RecordShape(ReadOnlySpan<Vertex> vertices, in DrawStyle style)
    {
        // Doubling may not be enough for a large batch: with 200 of 256 used, adding 400 grows to
        // 600, not 512.
        if (shapeVertexCount + vertices.Length > shapeVertices.Length)
            Array.Resize(ref shapeVertices, Math.Max(shapeVertices.Length * 2, shapeVertexCount + vertices.Length));
        vertices.CopyTo(shapeVertices.AsSpan(shapeVertexCount));
        shapeBatches.Add(new ShapeBatch(shapeVertexCount, vertices.Length, style));
        shapeVertexCount += vertices.Length;
    }

    private void Push(in ClipEntry entry)
    {
        if (clipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipCount++] = entry;
    }

    private void ApplyScissor()
    {
        if (!scissorOn)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // GL counts scissor rows from the bottom
        Rlgl.EnableScissorTest();
        // With a render height of 600, Y 100 and Height 50 give a bottom row of 600 - 150 = 450.
        Rlgl.Scissor(scissor.X, Raylib.GetRenderHeight() - (scissor.Y + scissor.Height), scissor.Width, scissor.Height);
    }

    /// <summary>
    /// BeginFrame calls this, as does FinishFrame when clips were left open. It does not touch the
    /// stencil values, which BeginFrame clears.
    /// </summary>
    private void ResetClips()
    {
        clipCount = 0;
        scissorOn = false;
        maskDepth = 0;
        capturingShape = false;
        shapeBatches.Clear();
        shapeVertexCount = 0;
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        gl.StencilOp(NativeGl.Keep, NativeGl.Keep, NativeGl.Keep);
        gl.Disable(NativeGl.StencilTest);
    }

    private void EnsureInFrame(string call)
    {
        if (!inFrame) throw new InvalidOperationException($"{call} outside a frame: call BeginFrame first");
    }
}
