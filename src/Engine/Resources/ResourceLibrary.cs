using Engine.Logging;
using Engine.Platform;

namespace Engine.Resources;

/// <summary>
/// One host's built-in resources: finds files below the resources folder, loads them by kind and caches what
/// loaded. Failures become a warning naming the path and a none result.
/// </summary>
public sealed partial class ResourceLibrary
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };
    private readonly Dictionary<(Type Kind, string Path), object> cache = new();
    private readonly AppSettings settings;

    /// <summary>A library reading from the folder the settings name.</summary>
    public ResourceLibrary(AppSettings settings) => this.settings = settings;

    /// <summary>The library of a host, made on first use.</summary>
    public static ResourceLibrary For(EngineHost host) => host.GetService(h => new ResourceLibrary(h.App));

    /// <summary>The folder resources are read from: the configured one, else "resources" beside the program.</summary>
    public string Root => string.IsNullOrEmpty(settings.ResourcesPath)
        ? Path.Combine(AppContext.BaseDirectory, "resources")
        : Path.GetFullPath(settings.ResourcesPath);

    /// <summary>The file of the resource with the first extension that exists (the bare path when none are given), or none.</summary>
    public string? ResolveFile(string path, params string[] extensions)
    {
        string? baseFile = ToFile(path);
        if (baseFile == null) return null;
        if (extensions == null || extensions.Length == 0) return File.Exists(baseFile) ? baseFile : null;
        foreach (string extension in extensions)
        {
            string candidate = baseFile + extension;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A resource of any type that has a loader; none when it is missing, broken or has no loader.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (typeof(T) == typeof(Texture)) return LoadTexture(path) as T;
        if (typeof(T) == typeof(Material)) return LoadMaterial(path) as T;
        if (typeof(T) == typeof(SpriteAtlas)) return LoadAtlas(path) as T;
        if (cache.TryGetValue((typeof(T), path), out var found)) return (T)found;
        var loader = ResourceLoaders.Find(typeof(T));
        if (loader == null)
        {
            Log.Warning($"built-in resource \"{path}\": no loader is registered for {typeof(T).Name}");
            return null;
        }
        object? loaded;
        try
        {
            loaded = loader(path);
        }
        catch (Exception e)
        {
            Log.Warning($"built-in resource \"{path}\" could not be loaded as {typeof(T).Name}: {e.Message}");
            return null;
        }
        if (loaded is not T typed)
        {
            if (loaded != null) Log.Warning($"built-in resource \"{path}\": the {typeof(T).Name} loader returned a {loaded.GetType().Name}");
            return null;
        }
        return Cached(path, typed);
    }

    /// <summary>Drops every cached resource, so the next load reads the files again.</summary>
    public void ClearCache() => cache.Clear();

    /// <summary>The resource's file name without extension, or none (with a warning) for a path that leaves the folder.</summary>
    private string? ToFile(string path) => IsValid(path, out string normalized) ? Path.Combine(Root, normalized) : null;

    /// <summary>True for a relative path inside the folder; otherwise logs why not.</summary>
    private static bool IsValid(string path, out string normalized)
    {
        normalized = (path ?? "").Replace('\\', '/');
        if (string.IsNullOrWhiteSpace(normalized))
        {
            Log.Warning("built-in resource path is empty");
            return false;
        }
        bool escapes = Path.IsPathRooted(normalized) || normalized.StartsWith('/')
            || normalized.Split('/').Any(segment => segment == "..");
        if (escapes) Log.Warning($"built-in resource path \"{path}\" must be relative and stay inside the resources folder");
        return !escapes;
    }

    private T Cached<T>(string path, T value) where T : class
    {
        cache[(typeof(T), path)] = value;
        return value;
    }

    private bool TryCached<T>(string path, out T value) where T : class
    {
        if (cache.TryGetValue((typeof(T), path), out var found))
        {
            value = (T)found;
            return true;
        }
        value = null!;
        return false;
    }

    private static string NameOf(string path)
    {
        string normalized = path.Replace('\\', '/').TrimEnd('/');
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? normalized : normalized[(slash + 1)..];
    }
}
