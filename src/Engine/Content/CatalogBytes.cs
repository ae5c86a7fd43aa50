using System.Buffers;
using System.IO.MemoryMappedFiles;
using System.Security.Cryptography;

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
    // the hash taken as the bytes are filled, when they were made for it
    private ChunkHash? hashing;
    private byte[]? sha256;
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

    /// <summary>
    /// Room for a catalog of the given length, hashed as it is filled (<see cref="Filled"/>): a large one on another
    /// thread a chunk behind, so that its hash costs little more than its read.
    /// </summary>
    public static CatalogBytes AllocateHashed(long length)
    {
        var bytes = Allocate(length);
        bytes.hashing = new ChunkHash();
        bytes.hashing.Start(bytes);
        return bytes;
    }

    /// <summary>The bytes up to this count are filled and stay as they are.</summary>
    public void Filled(int count) => hashing?.Read(count);

    /// <summary>The SHA-256 of all the bytes, once they are all filled.</summary>
    public byte[] Sha256() => sha256 ??= hashing?.Finish() ?? SHA256.HashData(GetSpan());

    /// <summary>A whole file's bytes, hashed as they are read (<see cref="Sha256"/>).</summary>
    public static CatalogBytes ReadFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = stream.Length;
        var bytes = AllocateHashed(length);
        try
        {
            var span = bytes.GetSpan();
            int filled = 0;
            while (filled < span.Length)
            {
                int n = stream.Read(span[filled..Math.Min(span.Length, filled + ChunkHash.Chunk)]);
                if (n == 0) throw new IOException($"{path} ended after {filled} of its {length} bytes: it changed while it was read");
                filled += n;
                bytes.Filled(filled);
            }
            // a file that grew while it was read is not taken for the part of it that was read
            if (stream.Read(stackalloc byte[1]) != 0) throw new IOException($"{path} grew past {length} bytes while it was read");
            return bytes;
        }
        catch
        {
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
        // the hashing thread reads the bytes until it has stopped
        hashing?.Stop();
        hashing?.Dispose();
        hashing = null;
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
