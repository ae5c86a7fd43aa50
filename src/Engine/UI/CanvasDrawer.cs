/*
 * Turns one canvas layer at a time into calls on a shared GraphicDrawContext. Draw sets up the
 * per-layer state and starts DrawNode, which recurses depth-first and passes the matrix and alpha
 * down as arguments, so siblings can't affect each other's. Clipping is held as state instead: the
 * clips list mirrors what has been pushed on the context, and both must grow and shrink together.
 * A graphic that throws is logged and skipped, and the walk goes on.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Render;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's tree in sibling order and draws it: canvas groups multiply alpha, masks clip their descendants
/// (a scissor for a plain rectangle, a drawn shape otherwise), drop shadows draw first, rounded corners shape.
/// </summary>
internal sealed class CanvasDrawer
{
    private readonly GraphicDrawContext context;
    /// <summary>
    /// Masks in force, outermost first, one entry per clip pushed on the context. DrawUnclipped
    /// replays them from here.
    /// </summary>
    private readonly List<MaskClip> clips = new();
    /// <summary>
    /// Set only while Draw runs; lets DrawNode tell the canvas it started from, which it must
    /// enter, from a nested one that overrides sorting, which it must skip.
    /// </summary>
    private Canvas? layer;

    public CanvasDrawer(IRenderer renderer) => context = new GraphicDrawContext(renderer);

    public IRenderer Renderer
    {
        get => context.Renderer;
        set => context.Renderer = value;
    }

    public int Batches => context.Batches;

    /// <summary>True when a graphic drawn since the last reset still waits for part of itself.</summary>
    public bool Incomplete => context.Incomplete;

    public void ResetCounters() => context.ResetCounters();

    public void Draw(Canvas canvas)
    {
        layer = canvas;
        clips.Clear();
        // CanvasScaler writes this value only to root canvases, so a nested layer reads its
        // root's.
        context.ReferencePixelsPerUnit = canvas.RootCanvas.ReferencePixelsPerUnit;
        // A nested layer starts from its parent's alpha, because DrawNode applies the group on the
        // canvas's own object. Starting at the canvas itself would count a group of 0.5 twice,
        // giving 0.25.
        float alpha = canvas.IsRootCanvas ? 1f : CanvasGroup.EffectiveAlpha(canvas.SceneObject.Transform.Parent!.SceneObject);
        DrawNode(canvas.Transform, canvas.CanvasToPixels, alpha);
        context.Flush();
        layer = null;
    }

    /// <summary>
    /// Takes a matrix that already maps this object's own local space to window pixels.
    /// </summary>
    private void DrawNode(Transform t, Matrix4x4 toPixels, float parentAlpha)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        CanvasGroup? group = null;
        Mask? mask = null;
        DropShadow? shadow = null;
        RoundedCornerEffect? corners = null;
        bool hasGraphic = false;
        // One pass finds the first active component of each kind. The early returns skip the whole
        // subtree, and come before anything is drawn or pushed, so the clips stay balanced.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c != layer && c.Enabled && !c.IsDestroyed && c.OverrideSorting:
                    return; // drawn as its own layer
                case HoldUntilGlyphsReady h when h.Enabled && !h.IsDestroyed && h.HoldsThisFrame():
                    return; // its texts still wait for glyphs
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    group ??= g;
                    break;
                case Mask m when m.IsClipping:
                    mask ??= m;
                    break;
                case DropShadow d when d.Enabled && !d.IsDestroyed:
                    shadow ??= d;
                    break;
                case RoundedCornerEffect r when r.Enabled && !r.IsDestroyed:
                    corners ??= r;
                    break;
                case Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        // With a parent alpha of 0.5 and a group of 0.4 the result is 0.2, or 0.4 when the group
        // ignores its parents.
        float alpha = group == null ? parentAlpha : group.IgnoreParentGroups ? group.ClampedAlpha : parentAlpha * group.ClampedAlpha;
        // Zero alpha skips only this object's graphics. The children are still visited, since a
        // group below may ignore its parents and be visible.
        if (hasGraphic && alpha > 0f)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                if (mask != null && mask.Graphic == g && !mask.ShowGraphic) continue;
                if (!g.Maskable && clips.Count > 0) DrawUnclipped(g, toPixels, alpha, shadow, corners);
                else DrawGraphic(g, toPixels, alpha, shadow, corners);
            }
        }
        // a mask clips what lies below it, not its own object's graphics
        if (mask != null) PushMask(new MaskClip(mask, toPixels, false, 0, 0, 0, 0), corners);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy) continue;
            // Row-vector order: the child's own matrix applies first, then the parent's.
            DrawNode(child, child.LocalMatrix * toPixels, alpha);
        }
        if (mask != null)
        {
            context.PopClip();
            clips.RemoveAt(clips.Count - 1);
        }
    }

    private void DrawGraphic(Graphic g, in Matrix4x4 toPixels, float alpha, DropShadow? shadow, RoundedCornerEffect? corners)
    {
        context.LocalToPixels = toPixels;
        context.Alpha = alpha;
        try
        {
            if (shadow != null && shadow.Color.A > 0f)
            {
                context.ResetEffects();
                context.Tint = g.StateTint;
                context.Offset = shadow.Offset;
                context.ColorMode = VertexColorMode.Shadow;
                context.ModeColor = shadow.Color;
                corners?.ApplyShape(g, context);
                g.Draw(context);
            }
            // Clears the shadow's offset and colour mode before the real pass, so tint and corner
            // shape are set again.
            context.ResetEffects();
            context.Tint = g.StateTint;
            corners?.ApplyShape(g, context);
            g.Draw(context);
        }
        catch (Exception e)
        {
            LogFailureOnce(g, e, $"drawing {g.GetType().Name} on \"{g.SceneObject.Name}\" failed");
        }
        finally
        {
            context.ResetEffects();
        }
    }

    // A graphic that masks must not clip: lift the clips in force, draw, then put them back.
    private void DrawUnclipped(Graphic g, in Matrix4x4 toPixels, float alpha, DropShadow? shadow, RoundedCornerEffect? corners)
    {
        int inForce = clips.Count;
        for (int i = 0; i < inForce; i++) context.PopClip();
        DrawGraphic(g, toPixels, alpha, shadow, corners);
        // Outermost first, to rebuild the same nesting. Reapply changes the context's matrix and
        // alpha, but DrawGraphic sets both for each graphic.
        for (int i = 0; i < inForce; i++) Reapply(clips[i]);
    }

    private void PushMask(MaskClip entry, RoundedCornerEffect? corners)
    {
        var graphic = entry.Mask.Graphic!;
        if (graphic.CoversPlainRectangle && (corners == null || !corners.HasRounding) && IsAxisAligned(entry.LocalToPixels))
        {
            context.LocalToPixels = entry.LocalToPixels;
            context.ResetEffects();
            var (min, max) = context.ToPixelBounds(graphic.RectTransform.Rect);
            // Rounds the edges, not the size: 10.4 to 20.6 gives x 10 and width 11.
            int x = (int)MathF.Round(min.X);
            int y = (int)MathF.Round(min.Y);
            int w = Math.Max(0, (int)MathF.Round(max.X) - x);
            int h = Math.Max(0, (int)MathF.Round(max.Y) - y);
            entry = entry with { IsScissor = true, X = x, Y = y, Width = w, Height = h };
        }
        clips.Add(entry);
        Reapply(entry);
    }

    // a graphic that fails every frame would flood the log: its first failure says enough
    private static void LogFailureOnce(Graphic graphic, Exception e, string message)
    {
        // The flag sits on the graphic and serves both normal and mask-shape drawing, so a failure
        // in one also silences the other.
        if (graphic.DrawFailureLogged) return;
        graphic.DrawFailureLogged = true;
        Log.Exception(e, message);
    }

    private void Reapply(in MaskClip entry)
    {
        if (entry.IsScissor)
        {
            context.PushScissor(entry.X, entry.Y, entry.Width, entry.Height);
            return;
        }
        var graphic = entry.Mask.Graphic!;
        var corners = graphic.SceneObject.GetComponent<RoundedCornerEffect>();
        context.BeginMaskShape();
        context.LocalToPixels = entry.LocalToPixels;
        // Full alpha and solid white keep group fading and the graphic's tint out of the mask
        // shape.
        context.Alpha = 1f;
        try
        {
            context.ResetEffects();
            context.ColorMode = VertexColorMode.Solid;
            context.ModeColor = Color.White;
            if (corners != null && corners.Enabled) corners.ApplyShape(graphic, context);
            graphic.Draw(context);
        }
        catch (Exception e)
        {
            LogFailureOnce(graphic, e, $"drawing the mask shape of \"{graphic.SceneObject.Name}\" failed");
        }
        finally
        {
            context.ResetEffects();
        }
        // Reached even when the drawing threw, so the begun shape is closed and the later PopClip
        // has its match.
        context.EndMaskShape();
    }

    /// <summary>
    /// A quarter turn fails this test too, as its off-diagonal terms are not near zero, and takes
    /// the drawn-shape path.
    /// </summary>
    private static bool IsAxisAligned(in Matrix4x4 m) => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
}
