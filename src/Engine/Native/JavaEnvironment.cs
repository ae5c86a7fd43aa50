using System.Collections.Concurrent;

namespace Engine.Native;

// The host classes' static fields of one engine host, so that every host starts with none.
internal sealed class JavaEnvironment
{
    private readonly ConcurrentDictionary<(string Class, string Field), object?> statics = new();

    public static JavaEnvironment Of(EngineHost host) => host.GetService(static _ => new JavaEnvironment());

    public bool TryGet(string className, string field, out object? value) => statics.TryGetValue((className, field), out value);

    public void Set(string className, string field, object? value) => statics[(className, field)] = value;
}
