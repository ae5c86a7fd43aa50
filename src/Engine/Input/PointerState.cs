using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer as the platform reports it (the mouse stands for the finger): every move, press, release and wheel
/// turn since the last input stage, in the order they came, each with the position it came at; and where the
/// pointer was last seen. A press and its release reported between two frames are both kept, so a quick tap
/// still clicks. The host drops what is pending once its input stage has run.
/// </summary>
public sealed class PointerState
{
    private readonly List<PointerInput> pending = new();

    /// <summary>The last reported position, in pixels from the lower-left corner, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True between a reported press and its release.</summary>
    public bool Pressed { get; private set; }

    /// <summary>False until the platform has reported a position (a touch screen has no hover).</summary>
    public bool Present { get; private set; }

    /// <summary>The inputs not yet handed to the input stage, oldest first.</summary>
    public IReadOnlyList<PointerInput> Pending => pending;

    /// <summary>The pointer moved to a screen point; nothing is queued when it stays where it was.</summary>
    public void MoveTo(Vector2 position)
    {
        if (Present && position == Position) return;
        Report(new PointerInput(PointerInputKind.Move, position));
    }

    /// <summary>The button went down at a screen point.</summary>
    public void Press(Vector2 position)
    {
        Pressed = true;
        Report(new PointerInput(PointerInputKind.Press, position));
    }

    /// <summary>The button came up at a screen point.</summary>
    public void Release(Vector2 position)
    {
        Pressed = false;
        Report(new PointerInput(PointerInputKind.Release, position));
    }

    /// <summary>The wheel turned by a number of notches where the pointer is; positive turns away from the user.</summary>
    public void Scroll(float notches)
    {
        if (notches == 0f) return;
        pending.Add(new PointerInput(PointerInputKind.Scroll, Position, notches));
    }

    /// <summary>Forgets the pending inputs; the host calls it after its input stage.</summary>
    public void ClearPending() => pending.Clear();

    private void Report(PointerInput input)
    {
        Position = input.Position;
        Present = true;
        pending.Add(input);
    }
}
