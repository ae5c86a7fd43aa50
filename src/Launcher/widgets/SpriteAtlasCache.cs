using Engine.Resources;

namespace entry.utils;

/// <summary>
/// A name-keyed cache of sprites taken from sprite atlases: eagerly, every sprite of an atlas when it is added, or
/// lazily, a sprite the first time its name is asked for. The cache owns the sprites it holds and destroys them on
/// <see cref="Release"/>; the atlases stay the caller's.
/// </summary>
public sealed class SpriteAtlasCache
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Every atlas added, in order, duplicates included; searched in this order by <see cref="LazinessGet"/>.</summary>
    public List<SpriteAtlas> spriteAtlas = new();

    private readonly Dictionary<string, Sprite> spriteCache = new(StringComparer.Ordinal);

    // the cached names in the order they were added, for a stable order across replacements
    private readonly List<string> cacheOrder = new();

    /// <summary>The number of cached sprites.</summary>
    public int Count => spriteCache.Count;

    /// <summary>
    /// Adds an atlas. Eagerly, each of its sprites is cached under its name without "(Clone)"; a name already cached
    /// keeps its first sprite and is reported. Lazily, the atlas is only remembered. None is reported and not stored.
    /// </summary>
    public void AddSpriteAtlas(SpriteAtlas? atlas, bool isLaziness)
    {
        if (!SpriteAtlas.Exists(atlas))
        {
            Log.Error("atlas is null.");
            return;
        }
        if (!isLaziness)
        {
            var sprites = new Sprite[atlas.Count];
            atlas.GetSprites(sprites);
            foreach (var sprite in sprites)
            {
                string key = sprite.Name.Replace(CloneSuffix, "", StringComparison.Ordinal);
                if (spriteCache.ContainsKey(key))
                {
                    Log.Warning(key + " 已经存在.");
                    continue;
                }
                Store(key, sprite);
            }
        }
        spriteAtlas.Add(atlas);
    }

    /// <summary>The cached sprite of that exact name, or none.</summary>
    public Sprite? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return spriteCache.TryGetValue(name, out var sprite) && Sprite.Exists(sprite) ? sprite : null;
    }

    /// <summary>
    /// The cached sprite, else the first added atlas's sprite of that exact name, which is cached under it (replacing
    /// a destroyed one); none when no atlas has it.
    /// </summary>
    public Sprite? LazinessGet(string name)
    {
        var cached = Get(name);
        if (cached != null) return cached;
        foreach (var atlas in spriteAtlas)
        {
            if (!SpriteAtlas.Exists(atlas)) continue;
            var found = atlas.GetSprite(name);
            if (!Sprite.Exists(found)) continue;
            Store(name, found);
            return found;
        }
        return null;
    }

    /// <summary>One of the cached sprites, drawn at random over all of them; none for an empty cache.</summary>
    public Sprite? RandomSprite()
    {
        if (cacheOrder.Count == 0) return null;
        var sprite = spriteCache[cacheOrder[Random.Shared.Next(0, cacheOrder.Count)]];
        return Sprite.Exists(sprite) ? sprite : null;
    }

    /// <summary>Destroys every cached sprite in the order they were added and forgets them and the atlases.</summary>
    public void Release()
    {
        foreach (string name in cacheOrder) spriteCache[name].Destroy();
        spriteCache.Clear();
        cacheOrder.Clear();
        spriteAtlas.Clear();
    }

    private void Store(string name, Sprite sprite)
    {
        if (!spriteCache.ContainsKey(name)) cacheOrder.Add(name);
        spriteCache[name] = sprite;
    }
}
