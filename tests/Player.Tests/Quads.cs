using System.Numerics;
using Engine;
using Engine.Render;

namespace Player.Tests;

/// <summary>Quads in window pixels for the renderer tests.</summary>
public static class Quads
{
    /// <summary>A rectangle (x, y of its top-left corner) as four vertices, the whole texture across it.</summary>
    public static Vertex[] Rect(float x, float y, float width, float height, Color color) => new[]
    {
        new Vertex(new Vector2(x, y + height), new Vector2(0, 1), color),
        new Vertex(new Vector2(x, y), new Vector2(0, 0), color),
        new Vertex(new Vector2(x + width, y), new Vector2(1, 0), color),
        new Vertex(new Vector2(x + width, y + height), new Vector2(1, 1), color),
    };

    public static Vertex[] FullWindow(Color color) => Rect(0, 0, WindowFixture.Size, WindowFixture.Size, color);
}
