using System.Numerics;

namespace Engine.Scenes;

// One object of a scene file as read, before anything is created.
internal sealed class SceneFileObject(string name)
{
    public string Name { get; } = name;

    public bool Active { get; set; } = true;

    public bool Rect { get; set; }

    public Vector3? Position { get; set; }

    public List<SceneFileComponent> Components { get; } = new();

    public List<SceneFileObject> Children { get; } = new();
}
