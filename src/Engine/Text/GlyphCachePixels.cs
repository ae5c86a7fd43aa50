using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine.Text;

/// <summary>
/// The pixels of a glyph cache file's records, read in place from a read-only mapping of the file instead of a
/// copy each. A glyph's pixels are resident only while something reads them: once the renderer has uploaded a
/// glyph (its pin ends), the mapped pages are handed back, and a later read finds them in the file again. Main
/// thread and the renderer only; released with the font asset.
/// </summary>
internal sealed unsafe partial class GlyphCachePixels : IDisposable
{
    // below this a mapping saves next to nothing
    internal const int MapFrom = 256 * 1024;
    private const int DontNeed = 4;
    private static readonly long PageSize = Environment.SystemPageSize;

    private readonly ReadOnlyFileView view;
    private readonly byte* start;
    private readonly long length;

    private GlyphCachePixels(FileStream file, long length)
    {
        this.length = length;
        view = new ReadOnlyFileView(file, length);
        start = view.Pointer;
    }

    /// <summary>Maps the first bytes of an open cache file; none when the file is too small for a mapping to pay.</summary>
    public static GlyphCachePixels? Map(FileStream file, long length) => length >= MapFrom ? new GlyphCachePixels(file, length) : null;

    /// <summary>The pixels at a place in the file, which a checked record put there.</summary>
    public ReadOnlyMemory<byte> Slice(long offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > length)
            throw new ArgumentOutOfRangeException(nameof(offset), $"{count} bytes at {offset} are not inside the {length} mapped bytes of the glyph cache");
        return new Glyph(this, offset, count).Memory;
    }

    public void Dispose() => view.Dispose();

    private byte* At(long offset)
    {
        ObjectDisposedException.ThrowIf(view.IsClosed, this);
        return start + offset;
    }

    // the mapped pages leave the process and the file keeps their bytes: all of them, as a page fault maps the
    // pages around the one it needs too (those of the glyphs next to it, uploaded or not)
    private void HandBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        long first = (long)start / PageSize * PageSize;
        long end = ((long)start + length + PageSize - 1) / PageSize * PageSize;
        _ = Advise((nint)first, (nuint)(end - first), DontNeed);
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Advise(nint address, nuint length, int advice);

    private sealed class Glyph(GlyphCachePixels owner, long offset, int count) : MemoryManager<byte>
    {
        public override Span<byte> GetSpan() => new(owner.At(offset), count);

        public override MemoryHandle Pin(int elementIndex = 0)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, count);
            var handle = owner.view.Handle;
            bool added = false;
            handle.DangerousAddRef(ref added);
            return new MemoryHandle(owner.At(offset) + elementIndex, default, this);
        }

        public override void Unpin()
        {
            owner.HandBack();
            owner.view.Handle.DangerousRelease();
        }

        protected override void Dispose(bool disposing)
        {
        }
    }
}
