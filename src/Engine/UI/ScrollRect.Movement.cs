/*
 * Moves the content between pointer events and keeps up the velocity that the frame step shares
 * with the drag handlers. While no drag is on, OnFrame asks EdgeOffset how far the content is out
 * of place, then each axis takes one path: SmoothDamp back to the edge, decaying inertia, or a
 * stop. During a drag the handlers place the content, and OnFrame samples its speed for use after
 * the release. OnDrag and OnScroll correct their positions through EdgeOffset too.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

// Each frame: inertia after a drag, the pull back of elastic edges, and the speed measured while dragging.
public sealed partial class ScrollRect
{
    private const float EdgeTolerance = 0.001f;

    protected override void OnFrame()
    {
        if (Content == null || !Component.Exists(Content)) return;
        float dt = SceneObject.Scene.Host.Time.DeltaTime;
        // The speed measurement below divides by dt, so a frame with no elapsed time must not
        // reach it.
        if (dt <= 0) return;
        if (!Horizontal) velocity.X = 0;
        if (!Vertical) velocity.Y = 0;
        var offset = MovementType == ScrollMovementType.Unrestricted ? Vector2.Zero : EdgeOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // The spring wins over inertia while the axis is out of place, and it runs even
                // with Inertia off.
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
                {
                    float speed = velocity[axis];
                    float target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref speed, Elasticity, dt);
                    if (MathF.Abs(target - position[axis]) < 0.01f)
                    {
                        position[axis] = target;
                        speed = 0;
                    }
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    float speed = velocity[axis] * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    // Decay alone only approaches zero, so a speed under 1 unit per second is cut
                    // to end the motion.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity[axis] = speed;
                    position[axis] += speed * dt;
                }
                else
                {
                    velocity[axis] = 0;
                }
            }
            // EdgeOffset reads where the content is now, so it needs the planned move as its delta
            // until the position is written.
            if (MovementType == ScrollMovementType.Clamped) position += EdgeOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var measured = (Content.AnchoredPosition - previousPosition) / dt;
            // A 0.02 s frame takes the velocity 20% of the way to the measured speed, which evens
            // out jitter; from 0.1 s on it takes all of it.
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// The move that would bring the content, shifted by delta, back within the viewport on the enabled axes: zero
    /// when it covers the view; content smaller than the view keeps to the side its pivot names.
    /// </summary>
    private Vector2 EdgeOffset(Vector2 delta)
    {
        var view = ViewRect;
        var content = Content!;
        if (!Matrix4x4.Invert(view.WorldMatrix, out var toView)) return Vector2.Zero;
        var toViewSpace = content.WorldMatrix * toView;
        var r = content.Rect;
        var a = Vector2.Transform(r.Min, toViewSpace);
        var b = Vector2.Transform(r.Max, toViewSpace);
        var min = Vector2.Min(a, b) + delta;
        var max = Vector2.Max(a, b) + delta;
        var viewRect = view.Rect;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float viewMin = viewRect.Min[axis], viewMax = viewRect.Max[axis];
            float lo = min[axis], hi = max[axis];
            float excess = (viewMax - viewMin) - (hi - lo);
            // Smaller content is widened to the view's length about its pivot: view 0 to 100,
            // content 20 to 60 and pivot 0 give 20 to 120, so the offset is -20.
            if (excess > 0)
            {
                lo -= excess * content.Pivot[axis];
                hi += excess * (1 - content.Pivot[axis]);
            }
            // within a rounding error of the edge counts as at the edge
            if (lo > viewMin + EdgeTolerance) offset[axis] = viewMin - lo;
            else if (hi < viewMax - EdgeTolerance) offset[axis] = viewMax - hi;
        }
        return offset;
    }

    // A critically damped spring towards the target, stable for any frame length.
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // The two tests agree when the step went past the target, from either side; landing on it
        // keeps the spring from swinging over.
        if (target - current > 0 == result > target)
        {
            result = target;
            speed = 0;
        }
        return result;
    }
}
