using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Draws the graphics of its object a second time, behind them, shifted and in one colour.</summary>
[RequiresRectTransform]
public sealed class DropShadow : ScriptComponent
{
    /// <summary>The shadow's colour; its alpha multiplies the graphic's own. A zero alpha draws no shadow.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shadow's offset from the graphic in its local units, y up.</summary>
    public Vector2 Offset { get; set; } = new(1f, -1f);
}
