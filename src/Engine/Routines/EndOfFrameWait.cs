namespace Engine.Routines;

/// <summary>A wait until the end of the current frame.</summary>
public sealed class EndOfFrameWait
{
}
