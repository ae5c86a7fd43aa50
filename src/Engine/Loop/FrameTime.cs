namespace Engine.Loop;

/// <summary>The host's time: the current frame's delta, the time since start, the frame count.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the host started, as of this frame.</summary>
    public double Now { get; internal set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Frames per second the loop aims at; -1 or 0 means the platform default (60).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Length of one fixed step in seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>The frame length the target rate gives.</summary>
    public double TargetFrameSeconds => 1.0 / (TargetFrameRate > 0 ? TargetFrameRate : 60);
}
