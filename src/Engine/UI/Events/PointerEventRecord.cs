using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// What the event system knows about the pointer, handed to every handler: positions are screen pixels with the
/// origin at the lower-left corner, y up.
/// </summary>
public sealed class PointerEventRecord
{
    private readonly List<SceneObject> hovered = new();

    /// <summary>Where the pointer is.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The wheel turn of a scroll event, in notches; y positive turns away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>True once the press has moved past the drag threshold with a drag handler above it.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True while the release can still be a click (no drag started).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that got the down (or, when none handles down, the click handler); it gets the up.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic the press hit.</summary>
    public SceneObject? RawPressedObject { get; internal set; }

    /// <summary>The click handler above the press; a release over the same one clicks it.</summary>
    public SceneObject? ClickObject { get; internal set; }

    /// <summary>The drag handler above the press, which a drag goes to.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>The object whose graphic the pointer is over now.</summary>
    public SceneObject? EnteredObject { get; internal set; }

    /// <summary>The objects the pointer is over: the entered object and its parents.</summary>
    internal List<SceneObject> HoveredList => hovered;

    /// <summary>The topmost graphic under the pointer this frame, if any.</summary>
    public PointerHit? CurrentHit { get; internal set; }

    /// <summary>The topmost graphic under the press, if any.</summary>
    public PointerHit? PressHit { get; internal set; }

    /// <summary>The camera of the canvas under the pointer (or under the press when nothing is under the pointer).</summary>
    public Camera? Camera => CurrentHit?.Camera ?? PressHit?.Camera;

    public override string ToString() =>
        $"pointer at {Position}, pressed {IsPressed}, dragging {IsDragging}, over \"{EnteredObject?.Name}\", pressed on \"{PressedObject?.Name}\"";
}
