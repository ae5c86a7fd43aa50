using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One pointer input as the platform reported it: its kind, the pointer's screen position when it came (pixels,
/// origin at the lower-left corner, y up) and, for a scroll, the wheel notches.
/// </summary>
public readonly record struct PointerInput(PointerInputKind Kind, Vector2 Position, float Notches = 0f);
