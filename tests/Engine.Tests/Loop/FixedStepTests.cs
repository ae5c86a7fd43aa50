using Engine.Loop;

namespace Engine.Tests.Loop;

public sealed class FixedStepTests
{
    // steps of a quarter second keep the sums exact
    [Theory]
    [InlineData(0.5, 0.0, 2, 0)]            // an ordinary frame
    [InlineData(2.125, 0.125, 8, 1)]        // eight steps owed and an eighth left: the eighth stays owed
    [InlineData(5.125, 0.0, 8, 0)]          // a stall: the backlog past the cap is dropped, not replayed
    [InlineData(5.125, 0.125, 8, 1)]        // after a dropped backlog the part of a step still owed stays
    public void A_frame_runs_the_steps_its_time_owes_up_to_the_cap(double first, double second, int stepsFirst, int stepsSecond)
    {
        var clock = new ManualClock();
        using var host = new EngineHost(new EngineHostOptions { Clock = clock }).Start();
        host.Time.FixedStep = 0.25f;
        var probe = new SceneObject("probe").AddComponent<HookProbe>();
        host.RunFrame();
        int before = probe.FixedSteps;

        clock.Advance(first);
        host.RunFrame();
        int afterFirst = probe.FixedSteps;
        clock.Advance(second);
        host.RunFrame();

        Assert.Equal((stepsFirst, stepsSecond), (afterFirst - before, probe.FixedSteps - afterFirst));
    }
}
