namespace Engine.Loop;

/// <summary>A clock that moves only when told to; tests step it frame by frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock cannot move backwards");
        Now += seconds;
    }
}
