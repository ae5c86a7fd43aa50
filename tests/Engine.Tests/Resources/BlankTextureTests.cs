/*
 * Checks how a blank texture holds its pixels: it starts without a pixel array and queues writes
 * until something needs the whole picture. Reading Pixels folds the queue into an array the
 * texture then keeps, starting from clear, or from the renderer's copy once a renderer has taken
 * earlier writes. The tests play the renderer by calling TakeWrites and setting RendererData, in
 * that order.
 */
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class BlankTextureTests
{
    /// <summary>
    /// Stands in for the renderer's copy and counts its reads, so a test can tell a fresh read-back
    /// from pixels already kept.
    /// </summary>
    private sealed class CopyOf(byte[]? pixels) : ITextureCopy
    {
        public int Reads { get; private set; }

        public byte[]? ReadPixels()
        {
            Reads++;
            return pixels;
        }
    }

    [Fact]
    public void A_blank_texture_reads_as_clear_with_its_writes_in_place_and_keeps_its_pixels_once_read()
    {
        var texture = Texture.Blank("page", 3, 2, TextureFormat.Alpha8);
        int version = texture.Version;
        texture.Write(1, 0, 2, 1, [1, 2]);
        texture.Write(0, 1, 1, 1, [3]);

        Assert.False(texture.HasOwnPixels);
        Assert.Equal(2, texture.PendingWrites.Count);
        // Each write raises the version by one, even while it is only queued.
        Assert.Equal(version + 2, texture.Version);
        // The texture is 3 wide: the first write fills x 1 and 2 of the top row, the second x 0 of
        // the next, and the rest stays 0.
        Assert.Equal(new byte[] { 0, 1, 2, 3, 0, 0 }, texture.Pixels);
        Assert.True(texture.HasOwnPixels);
        Assert.Empty(texture.PendingWrites);

        // from then on a write goes into its pixels
        texture.Write(2, 1, 1, 1, [4]);
        Assert.Empty(texture.PendingWrites);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 0, 4 }, texture.Pixels);
    }

    [Fact]
    public void The_pixels_of_a_drawn_blank_texture_are_read_back_from_the_renderer_copy_with_the_writes_it_has_not_taken_on_top()
    {
        var texture = Texture.Blank("page", 2, 1, TextureFormat.Rgba32);
        texture.Write(0, 0, 2, 1, [1, 1, 1, 1, 2, 2, 2, 2]);
        // Empties the queue as a renderer does when drawing; from here the first write exists only
        // in the copy.
        texture.TakeWrites();
        var copy = new CopyOf([1, 1, 1, 1, 2, 2, 2, 2]);
        texture.RendererData = copy;
        texture.Write(1, 0, 1, 1, [5, 6, 7, 8]);

        Assert.Equal(new byte[] { 1, 1, 1, 1, 5, 6, 7, 8 }, texture.Pixels);
        // The second read must come from the kept pixels, so the copy is still read once.
        Assert.Equal(new byte[] { 1, 1, 1, 1, 5, 6, 7, 8 }, texture.Pixels);
        Assert.Equal(1, copy.Reads);
    }

    [Fact]
    public void Writes_that_would_outgrow_the_pixels_of_a_texture_never_drawn_become_its_pixels()
    {
        var texture = Texture.Blank("page", 2, 2, TextureFormat.Alpha8);
        // Four writes of one byte equal the 2 x 2 x 1 = 4 bytes of the full picture and may stay
        // queued; a fifth would exceed it. They share one spot, so the last value, 4, wins.
        for (byte value = 1; value <= 4; value++) texture.Write(0, 0, 1, 1, [value]);
        Assert.False(texture.HasOwnPixels);

        texture.Write(1, 1, 1, 1, [5]);

        Assert.True(texture.HasOwnPixels);
        Assert.Empty(texture.PendingWrites);
        Assert.Equal(new byte[] { 4, 0, 0, 5 }, texture.Pixels);
    }

    /// <summary>
    /// Against a 3 x 2 texture: a negative start, x 2 + 2 past the width, y 1 + 2 past the height,
    /// an empty area, and an area that fits but comes with 3 bytes instead of 2.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string> BadWrites => new()
    {
        { -1, 0, 1, 1, 1, "not inside" },
        { 2, 0, 2, 1, 2, "not inside" },
        { 0, 1, 1, 2, 2, "not inside" },
        { 0, 0, 0, 1, 0, "not inside" },
        { 0, 0, 2, 1, 3, "needs 2 bytes, got 3" },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void A_write_outside_the_texture_or_of_the_wrong_length_is_refused_naming_the_texture(int x, int y, int width, int height, int length, string reason)
    {
        var texture = Texture.Blank("page", 3, 2, TextureFormat.Alpha8);

        var error = Assert.ThrowsAny<ArgumentException>(() => texture.Write(x, y, width, height, new byte[length]));

        Assert.Contains("\"page\"", error.Message);
        Assert.Contains(reason, error.Message);
        // A refused write must leave nothing in the queue.
        Assert.Empty(texture.PendingWrites);
    }

    [Fact]
    public void A_destroyed_blank_texture_drops_its_writes_and_has_no_pixels()
    {
        var texture = Texture.Blank("page", 2, 1, TextureFormat.Alpha8);
        texture.Write(0, 0, 1, 1, [9]);
        texture.Destroy();

        // A write after Destroy is dropped without an exception, and Pixels then gives an empty
        // array.
        texture.Write(1, 0, 1, 1, [9]);

        Assert.Empty(texture.PendingWrites);
        Assert.Empty(texture.Pixels);
    }
}
