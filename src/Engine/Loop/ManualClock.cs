namespace Engine.Loop;

/// <summary>
/// A clock that moves only when told to; tests step it frame by frame. Its frames keep pace with the host's network
/// and disk work, so host time does not race ahead of loopback replies.
/// </summary>
public sealed class ManualClock : IClock
{
    /// <param name="ioPacing">
    /// While network or disk work is in flight and nothing has been posted back, each frame first waits up to this
    /// long of real time for it; zero turns the wait off.
    /// </param>
    public ManualClock(TimeSpan? ioPacing = null)
    {
        IoPacing = ioPacing ?? TimeSpan.FromMilliseconds(1);
        if (IoPacing < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(ioPacing), IoPacing, "a wait cannot be negative");
    }

    public double Now { get; private set; }

    /// <summary>The most real time a frame waits for the host's work in flight.</summary>
    public TimeSpan IoPacing { get; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock cannot move backwards");
        Now += seconds;
    }

    /// <summary>Moves on by one of the host's target frames, once the host's work in flight had its moment to report back.</summary>
    public void NextFrame(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IoPacing > TimeSpan.Zero) host.WaitForIo(IoPacing);
        Advance(host.Time.TargetFrameSeconds);
    }
}
