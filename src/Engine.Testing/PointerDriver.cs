using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Testing;

/// <summary>
/// Drives the host's pointer the way a finger would, one frame per step: move to a point or a node,
/// press, drag, release, click, turn the wheel. Every action runs the frames it needs, so the event system sees it.
/// </summary>
public sealed class PointerDriver
{
    private readonly EngineHost host;

    public PointerDriver(EngineHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>The pointer's screen position (pixels, origin lower-left).</summary>
    public Vector2 Position => host.Pointer.Position;

    /// <summary>The screen point at the centre of a node's rectangle; fails when the node is on no canvas.</summary>
    public static Vector2 CentreOf(RectTransform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!Canvas.CentreOnScreen(node, out var point))
            throw new InvalidOperationException($"\"{node.Name}\" is not under a canvas, so it has no place on the screen");
        return point;
    }

    /// <summary>Moves the pointer to a screen point and runs a frame.</summary>
    public PointerDriver MoveTo(Vector2 screenPoint)
    {
        host.Pointer.MoveTo(screenPoint);
        host.Step();
        return this;
    }

    /// <summary>The most frames a move to a node waits for the node to be shown: past any hold's bound of a manual clock.</summary>
    public const int MaxFramesToShow = 600;

    /// <summary>
    /// Moves the pointer to the centre of a node and runs a frame; a node held back until its glyphs are ready is
    /// first waited for, as a finger waits for what it means to touch.
    /// </summary>
    public PointerDriver MoveTo(RectTransform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!host.RunUntil(() => !HoldUntilGlyphsReady.IsHeld(node.SceneObject), MaxFramesToShow))
            throw new InvalidOperationException($"\"{node.Name}\" was still held back from the screen after {MaxFramesToShow} frames");
        return MoveTo(CentreOf(node));
    }

    /// <summary>Presses where the pointer is and runs a frame.</summary>
    public PointerDriver Press()
    {
        host.Pointer.Press(host.Pointer.Position);
        host.Step();
        return this;
    }

    /// <summary>Lifts the finger where the pointer is and runs a frame.</summary>
    public PointerDriver Release()
    {
        host.Pointer.Release(host.Pointer.Position);
        host.Step();
        return this;
    }

    /// <summary>Moves in equal steps, one frame each, to a screen point (pressed or not, as the pointer is).</summary>
    public PointerDriver MoveTo(Vector2 screenPoint, int steps)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps), steps, "a move takes at least one step");
        var from = host.Pointer.Position;
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, screenPoint, i / (float)steps));
        return this;
    }

    /// <summary>Moves by an offset in screen pixels, in equal steps of one frame each.</summary>
    public PointerDriver MoveBy(Vector2 offset, int steps = 1) => MoveTo(host.Pointer.Position + offset, steps);

    /// <summary>Presses at a point, moves to another in steps, and releases there.</summary>
    public PointerDriver Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveTo(from);
        Press();
        MoveTo(to, steps);
        return Release();
    }

    /// <summary>Moves to the centre of a node, presses and releases.</summary>
    public PointerDriver Click(RectTransform node)
    {
        MoveTo(node);
        Press();
        return Release();
    }

    /// <summary>Moves to a screen point, presses and releases.</summary>
    public PointerDriver Click(Vector2 screenPoint)
    {
        MoveTo(screenPoint);
        Press();
        return Release();
    }

    /// <summary>
    /// Moves to a screen point, then presses and releases there within one frame, as a touchpad tap or a fast click
    /// reaches the window between two frames.
    /// </summary>
    public PointerDriver Tap(Vector2 screenPoint)
    {
        MoveTo(screenPoint);
        host.Pointer.Press(screenPoint);
        host.Pointer.Release(screenPoint);
        host.Step();
        return this;
    }

    /// <summary>Turns the wheel by a number of notches (positive away from the user) and runs a frame.</summary>
    public PointerDriver Scroll(float notches)
    {
        host.Pointer.Scroll(notches);
        host.Step();
        return this;
    }
}
