namespace Engine.Input;

/// <summary>What one reported pointer input is.</summary>
public enum PointerInputKind
{
    Move,
    Press,
    Release,
    Scroll,
}
