namespace Engine.Routines;

/// <summary>A wait of a number of seconds of host time.</summary>
public sealed class SecondsWait
{
    public SecondsWait(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
