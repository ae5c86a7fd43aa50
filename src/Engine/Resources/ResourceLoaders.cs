using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine.Resources;

/// <summary>The loaders that modules plug in for their own resource types, shared by every host.</summary>
internal static class ResourceLoaders
{
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();

    public static void Register<T>(Func<string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = path => loader(path);
    }

    /// <summary>The loader of the type; a type may register itself from its static constructor, so that runs first.</summary>
    public static Func<string, object?>? Find(Type type)
    {
        if (Loaders.TryGetValue(type, out var loader)) return loader;
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        return Loaders.TryGetValue(type, out loader) ? loader : null;
    }
}
