/*
 * Logs creation, start and destruction as text but only counts frames and fixed steps, so Calls
 * stays short enough to compare whole however many frames a test runs.
 */
namespace Engine.Tests.Support;

/// <summary>A script that records its hooks and lets a test act inside them.</summary>
public sealed class HookProbe : ScriptComponent
{
    public List<string> Calls { get; } = new();

    public int Frames { get; private set; }

    public int FixedSteps { get; private set; }

    public Action<HookProbe>? Frame { get; set; }

    protected override void OnCreated() => Calls.Add("created");

    protected override void OnStarted() => Calls.Add("started");

    protected override void OnFrame()
    {
        // Counted before the action runs, so the frame is included even if the action throws.
        Frames++;
        Frame?.Invoke(this);
    }

    protected override void OnFixedStep() => FixedSteps++;

    protected override void OnDestroyed() => Calls.Add("destroyed");
}
