namespace Engine.Loop;

/// <summary>The points in a frame where modules plug in, in the order they run.</summary>
public enum FrameStage
{
    Input,
    Animation,
    Layout,
    Draw,
}
