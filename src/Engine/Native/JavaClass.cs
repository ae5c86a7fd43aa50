namespace Engine.Native;

/// <summary>
/// A host class reached by name. Its static fields hold host objects; the host declares them before the engine
/// reads them (the player class declares the current activity).
/// </summary>
public sealed class JavaClass
{
    /// <summary>The host's player class.</summary>
    public const string PlayerClassName = "engine.host.HostPlayer";

    /// <summary>The static field of the player class that holds the host's current activity.</summary>
    public const string ActivityFieldName = "hostActivity";

    /// <summary>The host class of that fully qualified name.</summary>
    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>The fully qualified Java class name.</summary>
    public string ClassName { get; }

    /// <summary>Reads a static field; fails when the host never declared it or it holds another type.</summary>
    public T? GetStatic<T>(string fieldName) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        if (!JavaEnvironment.Of(EngineHost.RequireCurrent()).TryGet(ClassName, fieldName, out var value))
            throw new JavaException($"the host class {ClassName} has no static field {fieldName}");
        if (value == null) return null;
        return value as T ?? throw new JavaException($"{ClassName}.{fieldName} holds {value.GetType().Name}, not {typeof(T).Name}");
    }

    /// <summary>Host side: declares or replaces a static field.</summary>
    public void SetStatic(string fieldName, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(fieldName);
        JavaEnvironment.Of(EngineHost.RequireCurrent()).Set(ClassName, fieldName, value);
    }

    /// <summary>True when the host declared the static field.</summary>
    public bool HasStatic(string fieldName) => JavaEnvironment.Of(EngineHost.RequireCurrent()).TryGet(ClassName, fieldName, out _);

    public override string ToString() => $"JavaClass {ClassName}";
}
