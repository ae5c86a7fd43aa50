using System.Reflection;
using Engine.Logging;

namespace Engine.Code;

/// <summary>
/// The runtime code loader: loads assemblies from bytes, records supplementary metadata for ahead-of-time
/// assemblies, lists the process's assemblies in load order and finds types by name.
/// </summary>
/// <remarks>
/// Loaded code stays for the life of the process, so this state is the process's, not a host's. Every load from
/// bytes gets its own non-collectible load context: a newer build of an assembly can then be loaded beside an
/// older one, and a reference binds to the newest assembly of that simple name loaded from bytes, else to the
/// default context. Safe to call from any thread.
/// </remarks>
public static partial class CodeLoader
{
    private static readonly Lock Gate = new();
    private static readonly List<Assembly> LoadOrder = new();
    private static readonly HashSet<Assembly> Tracked = new();
    private static readonly Dictionary<string, Assembly> NewestFromBytes = new(StringComparer.OrdinalIgnoreCase);
    private static int contextCount;

    static CodeLoader()
    {
        // subscribe before the snapshot so nothing loaded in between is missed; Track drops the repeats
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Track(e.LoadedAssembly);
        AppDomain.CurrentDomain.AssemblyResolve += (_, e) => FindLoadedFromBytes(new AssemblyName(e.Name).Name ?? "");
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Track(assembly);
    }

    /// <summary>Loads an assembly from the bytes of its file, with optional portable symbols for stack traces.</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a .NET assembly; the message says why.</exception>
    public static Assembly LoadFromBytes(byte[] image, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var facts = ImageCheck.Inspect(image);
        if (facts.Result != MetadataLoadResult.Ok)
            throw new BadImageFormatException($"the {image.Length} bytes given are not a loadable .NET assembly: {facts.Problem}");

        int number = Interlocked.Increment(ref contextCount);
        var context = new CodeLoadContext($"code {number}: {facts.SimpleName}");
        Assembly assembly;
        using (var imageStream = new MemoryStream(image, writable: false))
        using (var symbolStream = symbols == null ? null : new MemoryStream(symbols, writable: false))
        {
            assembly = context.LoadFromStream(imageStream, symbolStream);
        }
        lock (Gate) NewestFromBytes[facts.SimpleName] = assembly;
        Track(assembly);
        Log.Info($"loaded assembly {facts.SimpleName} {facts.Version} from {image.Length} bytes");
        return assembly;
    }

    /// <summary>Every assembly loaded in the process, in load order (those before the loader's first use as the runtime lists them).</summary>
    public static IReadOnlyList<Assembly> GetLoadedAssemblies()
    {
        lock (Gate) return LoadOrder.ToArray();
    }

    /// <summary>The first assembly in load order whose simple name equals the name exactly, or none.</summary>
    public static Assembly? FindLoadedAssembly(string simpleName)
    {
        ArgumentNullException.ThrowIfNull(simpleName);
        foreach (var assembly in GetLoadedAssemblies())
        {
            if (string.Equals(SimpleName(assembly), simpleName, StringComparison.Ordinal)) return assembly;
        }
        return null;
    }

    /// <summary>The assembly's simple name: its name without version, culture or key.</summary>
    public static string SimpleName(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetName().Name ?? "";
    }

    /// <summary>The type of that full name (namespace, dots and all) in the assembly, or none when it has no such type.</summary>
    public static Type? FindType(Assembly assembly, string name)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return null;
        try
        {
            return assembly.GetType(name, throwOnError: false, ignoreCase: false);
        }
        catch (ArgumentException)
        {
            // a text that cannot be a type name names no type
            return null;
        }
    }

    internal static Assembly? FindLoadedFromBytes(string simpleName)
    {
        lock (Gate) return NewestFromBytes.GetValueOrDefault(simpleName);
    }

    private static void Track(Assembly assembly)
    {
        lock (Gate)
        {
            if (Tracked.Add(assembly)) LoadOrder.Add(assembly);
        }
    }
}
