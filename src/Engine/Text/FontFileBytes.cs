using System.IO.Hashing;

namespace Engine.Text;

/// <summary>
/// A font file's bytes at a fixed address for the font readers, which keep raw pointers into them. A large file is
/// mapped read-only, so only the pages the readers touch (the tables and the glyphs drawn) are resident, instead of
/// the whole file in the pinned heap; a small one is read into a pinned array. A mapping outlives
/// <see cref="Dispose"/> until the last <see cref="Use"/> ends.
/// </summary>
internal sealed unsafe class FontFileBytes : IDisposable
{
    // below this a mapping saves next to nothing and a damaged font's stray reads stay inside the heap
    internal const int MapFrom = 256 * 1024;

    private readonly byte[]? pinned;
    private readonly FileStream? file;
    private readonly ReadOnlyFileView? view;
    private bool disposed;

    private FontFileBytes(byte[] pinned)
    {
        this.pinned = pinned;
        Pointer = (byte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(pinned));
        Length = pinned.Length;
    }

    private FontFileBytes(FileStream file, int length)
    {
        this.file = file;
        Length = length;
        view = new ReadOnlyFileView(file, length);
        Pointer = view.Pointer;
    }

    /// <summary>Opens the file: mapped when it is large, read when it is small. The caller checked that it exists.</summary>
    public static FontFileBytes Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        try
        {
            if (file.Length > int.MaxValue) throw new InvalidDataException($"font file \"{path}\" is {file.Length} bytes, too large to be a font");
            int length = (int)file.Length;
            if (length >= MapFrom) return new FontFileBytes(file, length);
            var bytes = GC.AllocateUninitializedArray<byte>(length, pinned: true);
            file.ReadExactly(bytes);
            file.Dispose();
            return new FontFileBytes(bytes);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The first byte; stays valid until disposed and every use has ended.</summary>
    public byte* Pointer { get; }

    public int Length { get; }

    /// <summary>True when the bytes are a read-only view of the file rather than a copy.</summary>
    public bool IsMapped => view != null;

    public ReadOnlySpan<byte> Span => new(Pointer, Length);

    /// <summary>Runs work that reads through <see cref="Pointer"/>; a mapping is not released while it runs.</summary>
    public T Use<T>(Func<T> work)
    {
        if (view == null)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return work();
        }
        var handle = view.Handle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return work();
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>XXH3 (128 bits) of the bytes, in hex; a mapped file is hashed through reads, so hashing maps no page.</summary>
    public string Hash()
    {
        if (file == null) return Convert.ToHexString(XxHash128.Hash(pinned!));
        var hash = new XxHash128();
        var buffer = new byte[64 * 1024];
        long at = 0;
        while (at < Length)
        {
            int read = RandomAccess.Read(file.SafeFileHandle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, Length - at)), at);
            if (read == 0) throw new EndOfStreamException($"font file \"{file.Name}\" ended at byte {at} of {Length} while it was hashed");
            hash.Append(buffer.AsSpan(0, read));
            at += read;
        }
        return Convert.ToHexString(hash.GetCurrentHash());
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (view == null) return;
        view.Dispose();
        file!.Dispose();
    }
}
