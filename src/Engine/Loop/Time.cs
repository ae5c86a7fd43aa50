/*
 * Each read asks for the current host anew, so values follow whichever host is current then.
 */
namespace Engine.Loop;

/// <summary>The running host's time.</summary>
public static class Time
{
    public static float DeltaTime => EngineHost.RequireCurrent().Time.DeltaTime;
    public static double Now => EngineHost.RequireCurrent().Time.Now;
    public static long FrameCount => EngineHost.RequireCurrent().Time.FrameCount;
}
