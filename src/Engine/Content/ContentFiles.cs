namespace Engine.Content;

/// <summary>Whole-file writes that never leave a half-written file under the final name.</summary>
internal static class ContentFiles
{
    private static long writes;

    /// <summary>Writes to a temporary file beside the target and renames it over the target; durable flushes it to disk first.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, bool durable = true) =>
        Commit(WriteBeside(path, bytes, durable), path);

    /// <summary>
    /// Writes the bytes to a temporary file beside the target, flushed to disk when durable, and gives its path for
    /// <see cref="Commit"/> or <see cref="Discard"/>; nothing is left of it when the write fails.
    /// </summary>
    public static string WriteBeside(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // one name for each write: writes of one target may overlap, on one thread or several
        string temporary = path + ".tmp-" + Environment.ProcessId + "-" + Interlocked.Increment(ref writes);
        try
        {
            using var file = Platform.LinkSafeFiles.CreateNew(temporary);
            file.Write(bytes);
            file.Flush(flushToDisk: durable);
        }
        catch
        {
            Discard(temporary);
            throw;
        }
        return temporary;
    }

    /// <summary>Renames a file <see cref="WriteBeside"/> wrote over its target; it is removed when that fails.</summary>
    public static void Commit(string temporary, string path)
    {
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            Discard(temporary);
            throw;
        }
    }

    public static void Discard(string temporary) => BundleCache.TryDelete(temporary);

    /// <summary>True for the error a full disk gives: ENOSPC on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsDiskFull(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code == 28 || code == 112 || code == 39;
    }
}
