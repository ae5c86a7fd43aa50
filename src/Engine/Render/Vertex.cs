using System.Numerics;

namespace Engine.Render;

/// <summary>A corner of a quad: window pixels (origin at the top-left, y down), texture coordinate, colour.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
