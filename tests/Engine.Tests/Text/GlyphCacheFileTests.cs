/*
 * Exercises GlyphCacheFile on real files in a temporary folder: how it hands out pixels, limits
 * its size and recovers from a damaged file or one of another format. Each test calls Read before
 * its first Append, then opens the path with a new GlyphCacheFile, so that what comes back is from
 * the disk and not from the object that wrote it. Glyph makes the records, with pixels that can be
 * worked out again from the index.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Text;

public sealed class GlyphCacheFileTests : IDisposable
{
    private const int Side = 64;
    private readonly TempFolder folder = new("glyph-cache-");
    private readonly FontAssetSettings settings = new() { Name = "test" };

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The pixels all hold the low byte of the index, so a record that comes back with its
    /// neighbour's pixels is noticed; indices 256 apart share a value.
    /// </summary>
    private static GlyphBitmap Glyph(int index) => new(new GlyphKey(0, index), 1, 2, Side, Side, Enumerable.Repeat((byte)index, Side * Side).ToArray());

    [Fact]
    public void A_large_file_gives_its_pixels_in_place_and_they_read_the_same_after_an_upload_hands_them_back()
    {
        string path = folder.Combine("large.glyphs");
        var file = new GlyphCacheFile(path, settings);
        file.Read(out _);
        // The pixel bytes alone pass MapFrom: the division drops less than one glyph and two are
        // added.
        int count = GlyphCachePixels.MapFrom / (Side * Side) + 2;
        Assert.True(file.Append(Enumerable.Range(1, count).Select(Glyph).ToArray()));
        // a damaged tail: the records before it still come from the mapping
        File.AppendAllText(path, "tail");

        var read = new GlyphCacheFile(path, settings).Read(out string? problem, out var pixels);
        Assert.Contains("is damaged at byte", problem);
        Assert.NotNull(pixels);
        using (pixels)
        {
            Assert.Equal(Enumerable.Range(1, count), read.Select(g => g.Key.GlyphIndex));
            foreach (var glyph in read)
            {
                // TryGetArray fails for memory that has no managed array behind it, which shows
                // that the pixels were not copied into one.
                Assert.False(MemoryMarshal.TryGetArray(glyph.PixelMemory, out _), $"glyph {glyph.Key.GlyphIndex} was copied out of the file");
                // Pinning and letting go, as an upload does, must not release the mapping: the
                // comparison below and the later glyphs still read from it.
                using (glyph.PixelMemory.Pin()) { }
                Assert.Equal(Glyph(glyph.Key.GlyphIndex).Pixels, glyph.PixelMemory.ToArray());
            }
        }
        // The glyphs outlive the mapping but their pixels do not: once pixels is disposed, a read
        // throws.
        Assert.Throws<ObjectDisposedException>(() => read[0].PixelMemory.Span.ToArray());

        // a small file is read into arrays: a mapping would save nothing
        string small = folder.Combine("small.glyphs");
        var smallFile = new GlyphCacheFile(small, settings);
        smallFile.Read(out _);
        smallFile.Append([Glyph(7)]);
        var few = new GlyphCacheFile(small, settings).Read(out _, out var none);
        Assert.Null(none);
        Assert.True(MemoryMarshal.TryGetArray(few.Single().PixelMemory, out _));
    }

    [Fact]
    public void The_file_stops_growing_at_its_limit_and_keeps_the_glyphs_that_fit()
    {
        string path = folder.Combine("test.glyphs");
        var file = new GlyphCacheFile(path, settings);
        file.Read(out _);
        int perRecord = Side * Side + 25;
        // The division leaves the file's header out of account, which may cost one glyph; hence
        // the lower bound of fitting - 1 below.
        int fitting = (int)(GlyphCacheFile.MaxFileBytes / perRecord);

        bool all = true;
        int batches = 0;
        // Append returns false once a glyph of its batch no longer fits, which ends the loop; the
        // part of that batch that does fit is kept.
        for (int at = 0; all; at += 100, batches++) all = file.Append(Enumerable.Range(at, 100).Select(Glyph).ToArray());

        long length = new FileInfo(path).Length;
        Assert.InRange(length, GlyphCacheFile.MaxFileBytes - perRecord, GlyphCacheFile.MaxFileBytes);
        var read = new GlyphCacheFile(path, settings).Read(out string? problem);
        Assert.Null(problem);
        Assert.InRange(read.Count, fitting - 1, fitting);
        Assert.Equal(Enumerable.Range(0, read.Count), read.Select(g => g.Key.GlyphIndex));
        Assert.False(file.Append([Glyph(999_999)]), "a full file took another glyph");
        Assert.Equal(length, new FileInfo(path).Length);
    }

    [Fact]
    public void A_file_of_the_former_format_is_made_anew_and_none_of_its_glyphs_taken()
    {
        // one 2 x 2 glyph as the former format wrote it: header "SDFGLYF2" and the settings, then the record with its
        // checksum of that format
        string path = folder.Combine("test.glyphs");
        File.WriteAllBytes(path, Convert.FromHexString("534446474C59463230000000120000000400000000070000000100000002000000020002000A141E28E63B7392AC7AF01E"));

        var file = new GlyphCacheFile(path, settings);
        var read = file.Read(out string? problem);

        Assert.Empty(read);
        Assert.Contains("another format", problem);
        // Read has turned the old content down, so this append starts the file again with a new
        // header and does not add to the old bytes.
        Assert.True(file.Append([Glyph(3)]));
        Assert.Equal("SDFGLYF3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(path), 0, 8));
        var again = new GlyphCacheFile(path, settings).Read(out string? none);
        Assert.Null(none);
        Assert.Equal([3], again.Select(g => g.Key.GlyphIndex));
    }

    [Fact]
    public void A_file_grown_past_the_limit_is_read_up_to_it_and_cut_there_on_the_next_append()
    {
        string path = folder.Combine("test.glyphs");
        var first = new GlyphCacheFile(path, settings);
        first.Read(out _);
        first.Append([Glyph(1), Glyph(2)]);
        // an older run's file, twice the limit: the tail past the limit is never read
        using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(2 * GlyphCacheFile.MaxFileBytes);

        var file = new GlyphCacheFile(path, settings);
        var read = file.Read(out string? problem);

        Assert.Equal([1, 2], read.Select(g => g.Key.GlyphIndex));
        Assert.Contains("damaged", problem);
        Assert.True(file.Append([Glyph(3)]));
        // Glyph 3 is read directly after 1 and 2, which could not be if the append had left the
        // tail of zeros between them.
        Assert.Equal([1, 2, 3], new GlyphCacheFile(path, settings).Read(out _).Select(g => g.Key.GlyphIndex));
    }
}
