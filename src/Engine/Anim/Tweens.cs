using Engine.UI;

namespace Engine.Anim;

/// <summary>
/// The value-animation library of the running host. Tweens start from the value their target has at their first
/// update (the animation stage of the frame they are made in) and ease out (quadratic) unless told otherwise.
/// </summary>
public static class Tweens
{
    /// <summary>Fades a canvas group's alpha to a value over a number of seconds.</summary>
    public static Tween Fade(CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return To(group, () => group.Alpha, value => group.Alpha = value, endAlpha, duration);
    }

    /// <summary>Animates any float through a getter and a setter; the target (may be none) is what Kill finds it by.</summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(endValue)) throw new ArgumentException("a tween's end value must be a number, got NaN", nameof(endValue));
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        var runner = TweenRunner.Of(EngineHost.RequireCurrent());
        var tween = new Tween(target, getter, setter, endValue, duration, runner.Now);
        runner.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of a target; without completing, values stay where they are and no callback runs. Returns how many stopped.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var runner = EngineHost.Current?.FindService<TweenRunner>();
        return runner?.Kill(target, complete) ?? 0;
    }

    /// <summary>True while some tween of the target runs.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineHost.Current?.FindService<TweenRunner>()?.IsTweening(target) ?? false;
    }
}
