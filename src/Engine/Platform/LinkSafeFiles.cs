namespace Engine.Platform;

/// <summary>
/// The files the engine and the player keep under the data folder are never reached through a link: a link where
/// one of them belongs (dangling or not) is removed, and what it points to is left as it is.
/// </summary>
public static class LinkSafeFiles
{
    /// <summary>Removes the link at the path, to a file or a folder; its target, or none when no link lay there.</summary>
    /// <exception cref="IOException">A link lies there and cannot be removed.</exception>
    public static string? RemoveLink(string path)
    {
        string? target = new FileInfo(path).LinkTarget;
        if (target == null) return null;
        try
        {
            File.Delete(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{path} is a link (to {target}) where a file of the data folder belongs, and it cannot be removed: {e.Message}", e);
        }
        return target;
    }

    /// <summary>The line that says a link was removed, for the log or the console.</summary>
    public static string Removed(string path, string target) =>
        $"{path} was a link to {target}; removed the link, nothing it points to was read or written";

    /// <summary>
    /// A new file for writing at the path: whatever lay there (a link included) is removed first, and the file is
    /// made only when nothing has taken its place since, so the write never goes through a link.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, bufferSize);
    }
}
