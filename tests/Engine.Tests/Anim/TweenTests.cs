/*
 * Checks Tweens.Fade on a CanvasGroup's alpha by stepping a real host frame by frame. xUnit makes
 * a new instance for each test, so the host, started in the field initializer before the
 * constructor adds the group, is not shared between tests. The expected values count 60 steps as
 * one second.
 */
using Engine.Anim;

namespace Engine.Tests.Anim;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHost host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();
    private readonly CanvasGroup group;

    public TweenTests() => group = new SceneObject("Faded").AddComponent<CanvasGroup>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Fade_eases_out_from_the_present_alpha_to_the_end_over_its_time_then_calls_back_once()
    {
        group.Alpha = 0.2f;
        int completions = 0;
        var tween = Tweens.Fade(group, 1f, 1f).OnComplete(() => completions++);

        host.Step(30); // half the time: ease-out quad has covered 3/4 of the way
        // Ease-out quad at half time is 1 - 0.5 * 0.5 = 0.75, so alpha is 0.2 + 0.8 * 0.75 = 0.8,
        // compared to two decimals.
        Assert.Equal(0.2f + 0.8f * 0.75f, group.Alpha, 2);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        // Makes 61 frames in all, one more than the second needs, so rounding in the summed frame
        // times cannot leave the fade just short.
        host.Step(31);
        Assert.Equal(1f, group.Alpha);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        host.Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Alpha_only_grows_towards_the_end_and_eases_out()
    {
        group.Alpha = 0f;
        Tweens.Fade(group, 1f, 1f).SetEase(Ease.OutQuad);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(group.Alpha);
        }
        // Differences between neighbouring frames: 60 values give 59 steps.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0));
        Assert.True(steps[0] > steps[^2], "the steps shrink towards the end");
    }

    [Fact]
    public void Killing_a_target_stops_its_fades_where_they_are_without_the_callback()
    {
        group.Alpha = 1f;
        bool completed = false;
        Tweens.Fade(group, 0f, 1f).OnComplete(() => completed = true);
        host.Step(20);
        float midway = group.Alpha;

        Assert.True(Tweens.IsTweening(group));
        Assert.Equal(1, Tweens.Kill(group));
        host.Step(100);

        Assert.Equal(midway, group.Alpha);
        // Shows the fade was really under way when killed; otherwise an alpha that never moved, or
        // had already arrived, would pass the check above.
        Assert.InRange(midway, 0.01f, 0.99f);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(group));
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_calls_back()
    {
        group.Alpha = 0f;
        bool completed = false;
        Tweens.Fade(group, 0.6f, 5f).OnComplete(() => completed = true);
        // One frame of a five-second fade leaves alpha far from 0.6, and no step follows the kill,
        // so the jump and the callback must happen inside Kill.
        host.Step();

        Tweens.Kill(group, complete: true);

        Assert.Equal(0.6f, group.Alpha);
        Assert.True(completed);
    }

    [Fact]
    public void A_fade_of_zero_seconds_ends_in_its_first_frame_and_a_destroyed_target_ends_its_fade_silently()
    {
        Tweens.Fade(group, 0.3f, 0f);
        host.Step();
        Assert.Equal(0.3f, group.Alpha);

        var other = new SceneObject("Other").AddComponent<CanvasGroup>();
        bool completed = false;
        var tween = Tweens.Fade(other, 0f, 1f).OnComplete(() => completed = true);
        host.Step();
        other.SceneObject.Destroy();
        // Well past the fade's one second, so a callback that was still pending would have run by
        // now.
        host.Step(100);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Bad_durations_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Fade(group, 1f, -1f));
        // NaN needs its own case, since it compares false with everything and would slip through a
        // plain "less than zero" test.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Fade(group, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tweens.Fade(null!, 1f, 1f));
    }

    [Fact]
    public void A_failing_completion_callback_is_logged()
    {
        // With zero seconds the callback runs in the one step below. Its exception must stay
        // inside Step, or the test would end there.
        Tweens.Fade(group, 0f, 0f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        host.Step();
        Assert.True(host.Capture.Contains("callback broke", Engine.Logging.LogLevel.Error));
        Assert.Equal(0f, group.Alpha);
    }
}
