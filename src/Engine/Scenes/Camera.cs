namespace Engine.Scenes;

/// <summary>The scene's camera: canvases are drawn through it and screen points are read through it.</summary>
public sealed class Camera : Component
{
    public Color Background { get; set; } = Color.Black;
}
