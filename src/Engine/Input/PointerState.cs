using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer as the platform reports it (the mouse stands for the finger): screen position in pixels with the
/// origin at the lower-left corner and y up, the pressed flag, and the wheel turned since the last frame.
/// </summary>
public sealed class PointerState
{
    public Vector2 Position { get; set; }

    public bool Pressed { get; set; }

    /// <summary>Wheel notches since the last frame; positive turns away from the user. Reset after each frame.</summary>
    public float Wheel { get; set; }

    /// <summary>False until the platform has reported a position (a touch screen has no hover).</summary>
    public bool Present { get; set; }
}
