namespace Engine.Scenes;

// One component of a scene file: its type and its saved values, already converted.
internal sealed class SceneFileComponent(Type type)
{
    public Type Type { get; } = type;

    public List<SceneFileValue> Values { get; } = new();
}
