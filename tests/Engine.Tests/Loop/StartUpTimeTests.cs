using Engine.Anim;
using Engine.Loop;
using Engine.Tests.UI;

namespace Engine.Tests.Loop;

/// <summary>
/// The time a start-up frame spends on its own work (loading, building the first screen) is not animation time:
/// a fade that starts with the first screen is first seen at its start value, not some way in.
/// </summary>
public sealed class StartUpTimeTests
{
    private const double Frame = 1.0 / 60;

    // Runs the work in its first frame, the clock moving on by the time the work takes.
    private sealed class SlowWork : ScriptComponent
    {
        public ManualClock Clock = null!;
        public double Seconds;
        public Action Work = () => { };
        private bool done;

        protected override void OnFrame()
        {
            if (done) return;
            done = true;
            Work();
            Clock.Advance(Seconds);
        }
    }

    private static SlowWork Work(UiScene ui, double seconds, Action work)
    {
        var slow = new SceneObject("Work").AddComponent<SlowWork>();
        slow.Clock = (ManualClock)ui.Host.Clock;
        slow.Seconds = seconds;
        slow.Work = work;
        return slow;
    }

    private static float FadeFromTwoTenths(double seconds) => 0.2f + 0.8f * Easing.Evaluate(Ease.OutQuad, (float)seconds);

    [Fact]
    public void A_fade_begun_in_a_slow_first_frame_is_first_seen_at_its_start_and_then_moves_by_real_frames()
    {
        using var ui = new UiScene();
        var clock = (ManualClock)ui.Host.Clock;
        CanvasGroup? group = null;
        Work(ui, 0.3, () =>
        {
            var screen = ui.Image("Screen", new Vector2(200, 200));
            group = screen.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.2f;
            Tweens.Fade(group, 1f, 1f);
        });

        clock.Advance(0.4); // loading before the first frame
        ui.Host.RunFrame(); // builds the screen for 0.3 s and draws it first
        Assert.Equal(0.2f, group!.Alpha, 3);
        clock.Advance(Frame);
        ui.Host.RunFrame();
        Assert.Equal((float)Frame, ui.Host.Time.DeltaTime, 4);
        Assert.Equal(FadeFromTwoTenths(Frame), group.Alpha, 3);

        // once the first picture is up, a long frame is real time again
        clock.Advance(0.25);
        ui.Host.RunFrame();
        Assert.Equal(0.25f, ui.Host.Time.DeltaTime, 4);
        Assert.Equal(FadeFromTwoTenths(Frame + 0.25), group.Alpha, 3);
    }

    [Fact]
    public void Before_any_picture_a_long_frame_of_work_counts_as_one_target_frame_and_the_wait_between_frames_in_full()
    {
        using var ui = new UiScene();
        var clock = (ManualClock)ui.Host.Clock;
        Work(ui, 2.0, () => { });

        ui.Host.RunFrame(); // two seconds of loading, nothing drawn
        clock.Advance(0.5);
        ui.Host.RunFrame();

        Assert.Equal((float)(0.5 + ui.Host.Time.TargetFrameSeconds), ui.Host.Time.DeltaTime, 4);
    }
}
