namespace Engine.Native;

/// <summary>
/// Presents an engine object to the host as an implementation of a named Java interface: a call of an interface
/// method reaches the subclass's public method of the same name. The host may call from any thread; the method
/// then runs on that thread.
/// </summary>
public abstract class JavaProxy
{
    /// <summary>An implementation of the named Java interface.</summary>
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The fully qualified Java interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Host side: calls the interface method by name and returns its result.</summary>
    public object? Invoke(string methodName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        args ??= [null];
        var method = JavaMethods.Find(GetType(), methodName, args)
            ?? throw new JavaException($"{InterfaceName} has no method {methodName}({JavaMethods.Describe(args)}) in {GetType().Name}");
        return JavaMethods.Invoke(method, this, args, $"{InterfaceName}.{methodName}");
    }

    public override string ToString() => $"JavaProxy {InterfaceName}";
}
