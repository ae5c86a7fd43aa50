namespace Engine.Resources;

/// <summary>A shader name with named float and colour properties; copies are independent.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, string shader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy of another material, as a component takes its own instance.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    /// <summary>Bumped on every property change, so drawers can cache.</summary>
    public int Version { get; private set; }

    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;

    public Color GetColor(string property, Color fallback = default) => colors.TryGetValue(property, out var v) ? v : fallback;

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Version++;
    }

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        Version++;
    }
}
