/*
 * Checks that destroying a texture releases what it holds and ends the sprites and atlas built on
 * it, while a sprite on another texture lives on.
 */
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class TextureDestroyTests
{
    private sealed class RendererCopy : IDisposable
    {
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void A_destroyed_texture_frees_its_pixels_and_its_renderer_copy_once_and_takes_every_sprite_and_atlas_with_it()
    {
        // Two pixels of four bytes each need the 8 bytes given.
        var texture = new Texture("shared", 2, 1, TextureFormat.Rgba32, new byte[8]);
        var copy = new RendererCopy();
        texture.RendererData = copy;
        var whole = Sprite.FromTexture("whole", texture);
        var half = new Sprite("half", texture, new Rect(0, 0, 1, 1));
        var atlas = new SpriteAtlas("atlas", new[] { half });
        var other = Sprite.FromTexture("other", new Texture("other", 1, 1, TextureFormat.Alpha8, new byte[1]));

        texture.Destroy();
        // The second call must do nothing more, which the disposal count of 1 below confirms.
        texture.Destroy();

        Assert.False(Texture.Exists(texture));
        Assert.Empty(texture.Pixels);
        Assert.Null(texture.RendererData);
        Assert.Equal(1, copy.Disposals);
        Assert.False(Sprite.Exists(whole));
        Assert.False(Sprite.Exists(half));
        // The atlas refers to the texture only through its sprite.
        Assert.False(SpriteAtlas.Exists(atlas));
        Assert.True(Sprite.Exists(other));
    }
}
