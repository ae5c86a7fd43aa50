using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Engine.Content;

/// <summary>
/// A catalog file's bytes, from the read until the catalog is read into its locator and cached. A large one is held
/// in memory mapped for it alone, outside the collected heap: it goes back to the system when disposed, where an
/// array of that size would stay until the next full collection, beside the locator built from it.
/// </summary>
internal sealed unsafe class CatalogBytes : MemoryManager<byte>
{
    /// <summary>Below this a catalog is held in an array: a mapping is worth its setup only for a large one.</summary>
    public const int MappedFrom = 1 << 20;

    private readonly byte[]? array;
    private MemoryMappedFile? file;
    private MemoryMappedViewAccessor? view;
    private byte* start;

    private CatalogBytes(byte[] array)
    {
        this.array = array;
        Length = array.Length;
    }

    private CatalogBytes(int length)
    {
        Length = length;
        try
        {
            file = MemoryMappedFile.CreateNew(null, length, MemoryMappedFileAccess.ReadWrite);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.ReadWrite);
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            start += view.PointerOffset;
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>The number of bytes.</summary>
    public int Length { get; }

    /// <summary>The bytes, to fill or to read.</summary>
    public Memory<byte> Bytes => array ?? Memory;

    /// <summary>Bytes read as an array elsewhere, held as they are.</summary>
    public static CatalogBytes Of(byte[] bytes) => new(bytes);

    /// <summary>Room for a catalog of the given length, zeroed.</summary>
    public static CatalogBytes Allocate(long length)
    {
        if (length < 0 || length > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(length), length, "a catalog's length must fit one array");
        return length < MappedFrom ? new CatalogBytes(new byte[length]) : new CatalogBytes((int)length);
    }

    /// <summary>A whole file's bytes.</summary>
    public static CatalogBytes ReadFile(string path) => ReadFile(path, null);

    /// <summary>
    /// A whole file's bytes and their SHA-256, of exactly the bytes held: a large file is hashed on another thread
    /// while the rest of it is read.
    /// </summary>
    public static CatalogBytes ReadFile(string path, out byte[] sha256)
    {
        using var hashing = new ChunkHash();
        var bytes = ReadFile(path, hashing);
        sha256 = hashing.Finish();
        return bytes;
    }

    private static CatalogBytes ReadFile(string path, ChunkHash? hashing)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = stream.Length;
        var bytes = Allocate(length);
        try
        {
            hashing?.Start(bytes);
            var span = bytes.GetSpan();
            int filled = 0;
            while (filled < span.Length)
            {
                int n = stream.Read(span[filled..Math.Min(span.Length, filled + ChunkHash.Chunk)]);
                if (n == 0) throw new IOException($"{path} ended after {filled} of its {length} bytes: it changed while it was read");
                filled += n;
                hashing?.Read(filled);
            }
            // a file that grew while it was read is not taken for the part of it that was read
            if (stream.Read(stackalloc byte[1]) != 0) throw new IOException($"{path} grew past {length} bytes while it was read");
            return bytes;
        }
        catch
        {
            // the hashing thread reads the bytes until it has stopped
            hashing?.Stop();
            bytes.Dispose();
            throw;
        }
    }

    /// <summary>Gives the mapping back; the bytes are not to be read after.</summary>
    public void Dispose() => ((IDisposable)this).Dispose();

    public override Span<byte> GetSpan()
    {
        if (array != null) return array;
        ObjectDisposedException.ThrowIf(start == null && Length > 0, this);
        return new Span<byte>(start, Length);
    }

    // the mapping does not move: nothing to pin
    public override MemoryHandle Pin(int elementIndex = 0) => array != null ? array.AsMemory(elementIndex).Pin() : new MemoryHandle(start + elementIndex);

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Release();
    }

    private void Release()
    {
        if (start != null)
        {
            view!.SafeMemoryMappedViewHandle.ReleasePointer();
            start = null;
        }
        view?.Dispose();
        view = null;
        file?.Dispose();
        file = null;
    }
}
