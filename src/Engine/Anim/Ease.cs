namespace Engine.Anim;

/// <summary>How a tween's progress (0..1 of its time) maps to progress of its value.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast first, slowing to the end: the default.</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
}
