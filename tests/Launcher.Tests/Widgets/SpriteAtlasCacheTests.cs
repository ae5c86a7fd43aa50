/*
 * Checks SpriteAtlasCache, which hands out sprites by name from added atlases, and
 * SpriteAtlasManager, which keeps one such cache per module name. An atlas added eagerly puts its
 * sprites into the cache at once; one added lazily is only remembered and searched when
 * LazinessGet misses. Get looks at the cache alone, so comparing the two calls and Count shows
 * where a sprite came from. Refused atlases and duplicate names are seen through the messages the
 * scene captures.
 */
using Engine.Resources;

namespace Launcher.Tests.Widgets;

public sealed class SpriteAtlasCacheTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds an atlas whose sprites share one blank texture of 4 by 4 pixels at four bytes each,
    /// hence 64 bytes. Separate atlases have separate textures, which lets a test tell their
    /// sprites apart.
    /// </summary>
    private static SpriteAtlas Atlas(string name, params string[] sprites)
    {
        var texture = new Texture(name, 4, 4, TextureFormat.Rgba32, new byte[64]);
        return new SpriteAtlas(name, sprites.Select(s => new Sprite(s, texture, new Rect(0, 0, 2, 2))).ToList());
    }

    private IReadOnlyList<string> Warnings => scene.Host.Capture.Messages(LogLevel.Warning);

    [Fact]
    public void An_eager_atlas_is_cached_under_the_names_without_the_clone_suffix()
    {
        var cache = new SpriteAtlasCache();

        cache.AddSpriteAtlas(Atlas("ui", "A", "B"), false);

        Assert.Equal(2, cache.Count);
        // The sprite object keeps its suffix; only the key drops it, so callers ask for the plain
        // name.
        Assert.Equal("A(Clone)", cache.Get("A")!.Name);
        Assert.Null(cache.Get("A(Clone)"));
        Assert.Same(cache.Get("B"), cache.LazinessGet("B"));
    }

    [Fact]
    public void A_second_eager_atlas_with_a_known_name_keeps_the_first_sprite_and_warns()
    {
        var cache = new SpriteAtlasCache();
        cache.AddSpriteAtlas(Atlas("first", "A"), false);
        var first = cache.Get("A");

        cache.AddSpriteAtlas(Atlas("second", "A", "C"), false);

        Assert.Equal(new[] { "A 已经存在." }, Warnings);
        Assert.Same(first, cache.Get("A"));
        Assert.Equal(2, cache.Count);
        // The second atlas is still recorded although its A was turned down, and its C was added.
        Assert.Equal(2, cache.spriteAtlas.Count);
    }

    [Fact]
    public void A_lazy_atlas_is_searched_in_order_and_caches_a_sprite_under_the_requested_name()
    {
        var cache = new SpriteAtlasCache();
        var first = Atlas("first", "A");
        cache.AddSpriteAtlas(first, true);
        cache.AddSpriteAtlas(Atlas("second", "B", "A"), true);
        // Adding lazily caches nothing; entries appear one at a time as names are requested.
        Assert.Equal(0, cache.Count);

        var b = cache.LazinessGet("B");
        Assert.Equal(1, cache.Count);
        Assert.Same(b, cache.Get("B"));
        Assert.Same(b, cache.LazinessGet("B"));
        Assert.Equal(1, cache.Count);

        // A failed search stores no entry, so the count stays the same.
        Assert.Null(cache.LazinessGet("missing"));
        Assert.Equal(1, cache.Count);
        var a = cache.LazinessGet("A")!;
        // Both atlases contain an A. The texture shows that the one added first supplied it.
        Assert.Same(first.GetSprite("A")!.Texture, a.Texture);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void A_destroyed_cached_sprite_counts_as_missing_and_is_replaced_from_the_atlases()
    {
        var cache = new SpriteAtlasCache();
        cache.AddSpriteAtlas(Atlas("ui", "A"), false);
        var stale = cache.Get("A")!;
        stale.Destroy();

        // The entry is still there, but a destroyed sprite is reported as null. LazinessGet then
        // searches the atlases, including those added eagerly, and overwrites the entry, so the
        // count stays 1.
        Assert.Null(cache.Get("A"));
        var fresh = cache.LazinessGet("A");

        Assert.NotNull(fresh);
        Assert.NotSame(stale, fresh);
        Assert.Same(fresh, cache.Get("A"));
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void A_none_or_destroyed_atlas_is_reported_and_not_stored()
    {
        var cache = new SpriteAtlasCache();
        var destroyed = Atlas("gone", "A");
        destroyed.Destroy();

        cache.AddSpriteAtlas(null, false);
        cache.AddSpriteAtlas(destroyed, true);

        // Null and destroyed atlases are refused with the same message, in eager and in lazy mode.
        Assert.Equal(new[] { "atlas is null.", "atlas is null." }, scene.Errors);
        Assert.Empty(cache.spriteAtlas);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Release_destroys_the_cached_sprites_and_forgets_them_and_the_atlases_but_not_the_atlases_themselves()
    {
        var cache = new SpriteAtlasCache();
        var atlas = Atlas("ui", "A", "B");
        cache.AddSpriteAtlas(atlas, false);
        var sprites = new[] { cache.Get("A")!, cache.Get("B")! };

        cache.Release();

        Assert.All(sprites, s => Assert.True(s.IsDestroyed));
        Assert.Equal(0, cache.Count);
        Assert.Empty(cache.spriteAtlas);
        Assert.False(atlas.IsDestroyed);
        // The list of atlases was emptied too, so a lazy search has nothing left to look through.
        // The atlas itself survives and can be added again.
        Assert.Null(cache.LazinessGet("A"));
        cache.AddSpriteAtlas(atlas, false);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void A_random_sprite_is_drawn_over_every_cached_sprite_and_an_empty_cache_gives_none()
    {
        var cache = new SpriteAtlasCache();
        Assert.Null(cache.RandomSprite());
        cache.AddSpriteAtlas(Atlas("ui", "A", "B", "C"), false);

        var drawn = new HashSet<string>();
        // The loop ends as soon as all three names have been seen. With an even draw the chance of
        // missing one in 300 tries is negligible, so the limit only stops a faulty draw from
        // looping forever.
        for (int i = 0; i < 300 && drawn.Count < 3; i++) drawn.Add(cache.RandomSprite()!.Name);

        Assert.Equal(new[] { "A(Clone)", "B(Clone)", "C(Clone)" }, drawn.Order());
    }

    [Fact]
    public void The_registry_keeps_one_cache_per_module_filled_eagerly()
    {
        // Both atlases have the same name, so only the module name can keep A and B apart.
        SpriteAtlasManager.AddSpriteAtlas("hall", Atlas("ui", "A"));
        SpriteAtlasManager.AddSpriteAtlas("game", Atlas("ui", "B"));

        Assert.NotNull(SpriteAtlasManager.Get("hall", "A"));
        Assert.Null(SpriteAtlasManager.Get("hall", "B"));
        Assert.NotNull(SpriteAtlasManager.Get("game", "B"));
    }

    [Fact]
    public void A_released_module_gives_none_for_every_name_and_a_new_atlas_refills_it()
    {
        SpriteAtlasManager.AddSpriteAtlas("hall", Atlas("ui", "A"));

        SpriteAtlasManager.Release("hall");
        Assert.Null(SpriteAtlasManager.Get("hall", "A"));
        // Release empties the module's cache but leaves the module registered.
        Assert.True(SpriteAtlasManager.HasModule("hall"));

        SpriteAtlasManager.AddSpriteAtlas("hall", Atlas("ui", "A"));
        Assert.NotNull(SpriteAtlasManager.Get("hall", "A"));
    }

    [Fact]
    public void An_unknown_module_gives_none_and_creates_nothing_while_a_none_atlas_still_registers_its_module()
    {
        Assert.Null(SpriteAtlasManager.Get("never", "A"));
        // Reading or releasing an unknown module must not register it. Adding does so even when
        // the atlas is null, because the module's cache is created before the atlas is refused.
        SpriteAtlasManager.Release("never");
        Assert.False(SpriteAtlasManager.HasModule("never"));

        SpriteAtlasManager.AddSpriteAtlas("empty", null);
        Assert.True(SpriteAtlasManager.HasModule("empty"));
        Assert.Equal(new[] { "atlas is null." }, scene.Errors);
    }
}
