namespace Engine.Loop;

/// <summary>Where the host reads the time from, in seconds.</summary>
public interface IClock
{
    double Now { get; }
}
