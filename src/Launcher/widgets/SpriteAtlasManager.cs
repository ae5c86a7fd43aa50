using Engine.Resources;

namespace entry.utils;

/// <summary>The process-wide registry of sprite-atlas caches, one per module name, created on first use and kept.</summary>
public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, SpriteAtlasCache> spriteAtlasCaches = new(StringComparer.Ordinal);

    /// <summary>Adds an atlas eagerly to the module's cache, which is registered first, so even a none atlas leaves one.</summary>
    public static void AddSpriteAtlas(string module, SpriteAtlas? atlas)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!spriteAtlasCaches.TryGetValue(module, out var cache))
        {
            cache = new SpriteAtlasCache();
            spriteAtlasCaches[module] = cache;
        }
        cache.AddSpriteAtlas(atlas, false);
    }

    /// <summary>The module cache's sprite of that name; none when the module has no cache. The atlases are not searched.</summary>
    public static Sprite? Get(string module, string address)
    {
        ArgumentNullException.ThrowIfNull(module);
        return spriteAtlasCaches.TryGetValue(module, out var cache) ? cache.Get(address) : null;
    }

    /// <summary>Empties the module's cache; the module stays registered.</summary>
    public static void Release(string module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (spriteAtlasCaches.TryGetValue(module, out var cache)) cache.Release();
    }

    /// <summary>True when the module has a cache.</summary>
    internal static bool HasModule(string module) => spriteAtlasCaches.ContainsKey(module);

    internal static void ResetStatics() => spriteAtlasCaches.Clear();
}
