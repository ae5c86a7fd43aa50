using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Scrolls its content inside its viewport: dragged by the pointer along the enabled axes, carried on by inertia
/// after the release, pulled back by elastic edges, and turned by the mouse wheel. A press stops the motion.
/// </summary>
[RequiresRectTransform]
public sealed partial class ScrollRect : ScriptComponent, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;

    /// <summary>The rectangle that moves; it should lie under the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; none uses the scroll rect's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic edge takes, roughly, to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>When true the content keeps moving after a drag and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of speed left after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Local units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>The content's speed in local units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Stops inertial and elastic motion where the content is now.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    private RectTransform ViewRect => Viewport ?? SceneObject.RectTransform;

    public void OnPotentialDrag(PointerEventRecord eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventRecord eventData)
    {
        if (Content == null || !Component.Exists(Content)) return;
        if (!Canvas.ScreenToLocal(ViewRect, eventData.Position, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventRecord eventData)
    {
        if (!dragging || Content == null || !Component.Exists(Content)) return;
        if (!Canvas.ScreenToLocal(ViewRect, eventData.Position, out var pointer)) return;
        var position = contentStart + (pointer - pointerStart);
        // how far the content would sit past an edge at the new position
        var offset = EdgeOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, view.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, view.Y);
        }
        else if (MovementType == ScrollMovementType.Unrestricted)
        {
            position -= offset;
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventRecord eventData) => dragging = false;

    public void OnScroll(PointerEventRecord eventData)
    {
        if (Content == null || !Component.Exists(Content)) return;
        float notches = eventData.ScrollDelta.Y;
        var position = Content.AnchoredPosition;
        // a turn away from the user shows what lies above (or to the left)
        if (Vertical) position.Y -= notches * ScrollSensitivity;
        else if (Horizontal) position.X += notches * ScrollSensitivity;
        else return;
        if (MovementType != ScrollMovementType.Unrestricted) position += EdgeOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        var now = Content!.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position != now) Content.AnchoredPosition = position;
    }

    // How far an elastic edge lets the content go for a pull of overStretch past it: less and less as it grows.
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
}
