namespace Engine.Native;

/// <summary>
/// A host object seen from the engine: its methods are called by name, synchronously on the calling thread, as a
/// Java object's are. The host object is any .NET object whose public methods stand for the Java methods.
/// </summary>
public sealed class JavaObject
{
    /// <summary>Wraps a host object under its Java class name.</summary>
    public JavaObject(string className, object hostObject)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        HostObject = hostObject ?? throw new ArgumentNullException(nameof(hostObject));
    }

    /// <summary>The Java class name the host object plays.</summary>
    public string ClassName { get; }

    /// <summary>The object on the host side.</summary>
    public object HostObject { get; }

    /// <summary>Calls a method that returns nothing.</summary>
    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    /// <summary>Calls a method and returns its result as T (none for a null result).</summary>
    public T? Call<T>(string methodName, params object?[] args)
    {
        object? result = Invoke(methodName, args);
        if (result == null) return default;
        if (result is T typed) return typed;
        throw new JavaException($"{ClassName}.{methodName} returned {result.GetType().Name}, not {typeof(T).Name}");
    }

    private object? Invoke(string methodName, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        args ??= [null];
        var method = JavaMethods.Find(HostObject.GetType(), methodName, args)
            ?? throw new JavaException($"{ClassName} has no method {methodName}({JavaMethods.Describe(args)})");
        return JavaMethods.Invoke(method, HostObject, args, $"{ClassName}.{methodName}");
    }

    public override string ToString() => $"JavaObject {ClassName}";
}
