namespace Engine.Content;

/// <summary>Whole-file writes that never leave a half-written file under the final name.</summary>
internal static class ContentFiles
{
    /// <summary>Writes to a temporary file beside the target and renames it over the target; durable flushes it to disk first.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".tmp-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            using (var file = Platform.LinkSafeFiles.CreateNew(temporary))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: durable);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            BundleCache.TryDelete(temporary);
            throw;
        }
    }

    /// <summary>True for the error a full disk gives: ENOSPC on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsDiskFull(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return code == 28 || code == 112 || code == 39;
    }
}
