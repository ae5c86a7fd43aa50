namespace Engine.Render;

/// <summary>The pixels the window system's frame (title bar, borders) adds on each side of a window's drawing area.</summary>
internal readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom)
{
    public static readonly WindowFrame None = new(0, 0, 0, 0);
}
