using System.IO.MemoryMappedFiles;

namespace Engine.Text;

/// <summary>A read-only mapping of the first bytes of an open file, at a fixed address until disposed.</summary>
internal sealed unsafe class ReadOnlyFileView : IDisposable
{
    private readonly MemoryMappedFile map;
    private readonly MemoryMappedViewAccessor view;

    public ReadOnlyFileView(FileStream file, long length)
    {
        map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        try
        {
            view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            Pointer = start + view.PointerOffset;
        }
        catch
        {
            view?.Dispose();
            map.Dispose();
            throw;
        }
    }

    /// <summary>The first byte.</summary>
    public byte* Pointer { get; }

    /// <summary>The view's handle: a use that must outlive a dispose holds a reference on it.</summary>
    public System.Runtime.InteropServices.SafeHandle Handle => view.SafeMemoryMappedViewHandle;

    public bool IsClosed => view.SafeMemoryMappedViewHandle.IsClosed;

    public void Dispose()
    {
        if (IsClosed) return;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }
}
