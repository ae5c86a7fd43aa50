namespace Engine.Resources;

/// <summary>
/// Named sprites cut from one picture. It hands out copies, named with "(Clone)", so callers own what they get.
/// </summary>
public sealed class SpriteAtlas
{
    private const string CloneSuffix = "(Clone)";
    private readonly Sprite[] sprites;

    /// <summary>An atlas of the given sprites, in that order.</summary>
    public SpriteAtlas(string name, IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        this.sprites = sprites.ToArray();
    }

    /// <summary>The atlas's name, its file name without extension.</summary>
    public string Name { get; set; }

    /// <summary>The number of sprites the atlas holds.</summary>
    public int Count => sprites.Length;

    /// <summary>True once released, or once a texture of its sprites was destroyed; a destroyed atlas counts as none.</summary>
    public bool IsDestroyed => released || Array.Exists(sprites, sprite => sprite.Texture.IsDestroyed);

    private bool released;

    /// <summary>Releases the atlas; it then counts as none.</summary>
    public void Destroy() => released = true;

    /// <summary>None or destroyed is false.</summary>
    public static bool Exists(SpriteAtlas? atlas) => atlas != null && !atlas.IsDestroyed;

    /// <summary>Copies of every sprite, in the atlas's order.</summary>
    public Sprite[] GetSprites()
    {
        var copies = new Sprite[sprites.Length];
        GetSprites(copies);
        return copies;
    }

    /// <summary>Fills the array with copies of the sprites, as many as fit; returns how many were written.</summary>
    public int GetSprites(Sprite[] target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = Math.Min(target.Length, sprites.Length);
        for (int i = 0; i < n; i++) target[i] = sprites[i].Copy(sprites[i].Name + CloneSuffix);
        return n;
    }

    /// <summary>A copy of the sprite of that exact name, or none.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var sprite in sprites)
            if (string.Equals(sprite.Name, name, StringComparison.Ordinal)) return sprite.Copy(sprite.Name + CloneSuffix);
        return null;
    }
}
