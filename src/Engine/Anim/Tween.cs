using Engine.Logging;
using Engine.Scenes;

namespace Engine.Anim;

/// <summary>
/// One running animation of a float from the value it has at its first update to an end value over a time. It is
/// driven by the host's frame time in the animation stage; it ends by completing (end value set, then the
/// completion callback) or by being killed (the value stays where it is, no callback).
/// </summary>
public sealed class Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly double startTime;
    private Action? completed;
    private float from;
    private bool started;

    internal Tween(object? target, Func<float> getter, Action<float> setter, float endValue, float duration, double startTime)
    {
        Target = target;
        this.getter = getter;
        this.setter = setter;
        EndValue = endValue;
        Duration = duration;
        this.startTime = startTime;
    }

    /// <summary>What the tween animates, by which <see cref="Tweens.Kill"/> finds it; may be none.</summary>
    public object? Target { get; }

    public float EndValue { get; }

    /// <summary>Seconds from the start to the end value.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end value.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Sets the easing; returns the tween.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the callback run once when the tween completes, replacing an earlier one; returns the tween.</summary>
    public Tween OnComplete(Action callback)
    {
        completed = callback;
        return this;
    }

    /// <summary>Stops the tween. Without completing, the value stays where it is and no callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsActive = false;
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete() => Kill(complete: true);

    // Moves the value to where it is at host time now; false once the tween is over.
    internal bool Update(double now)
    {
        if (!IsActive) return false;
        if (Target is Component c && !Component.Exists(c))
        {
            IsActive = false; // its target is gone: nothing left to animate
            return false;
        }
        if (!started)
        {
            from = getter();
            started = true;
        }
        double elapsed = now - startTime;
        if (elapsed >= Duration)
        {
            Finish();
            return false;
        }
        float t = Duration <= 0 ? 1f : (float)(elapsed / Duration);
        setter(from + (EndValue - from) * Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        setter(EndValue);
        var callback = completed;
        completed = null;
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "a tween's completion callback failed");
        }
    }
}
