namespace Engine.Content;

internal sealed partial class BundleCache
{
    /// <summary>
    /// Makes the folder and each folder between it and the root a real folder: a link (or a file) in the place of
    /// one is removed, never followed, so nothing the cache writes or deletes lands outside the root.
    /// </summary>
    /// <returns>True when the folder had to be made, so nothing lies in it yet.</returns>
    public bool RealFolder(string folder)
    {
        bool made = false;
        foreach (string step in StepsBelowRoot(folder))
        {
            // below a folder just made there is nothing to look at
            if (!made)
            {
                var kind = Look(new DirectoryInfo(step));
                if (kind == EntryKind.Folder) continue;
                if (kind != EntryKind.Missing) RemoveEntry(step);
            }
            Directory.CreateDirectory(step);
            made = true;
        }
        return made;
    }

    /// <summary>True when a regular file lies at the path inside real folders; a link met on the way is removed.</summary>
    public bool HasFile(string path)
    {
        // nothing there, through links or not: there is no file to trust and nothing to remove yet
        var kind = Look(new FileInfo(path));
        if (kind == EntryKind.Missing || !IsRealFolder(Path.GetDirectoryName(path)!)) return false;
        if (kind == EntryKind.Link) RemoveEntry(path);
        return kind == EntryKind.File;
    }

    /// <summary>True when the folder exists and it and every folder above it up to the root are real; a link met is removed.</summary>
    public bool IsRealFolder(string folder)
    {
        foreach (string step in StepsBelowRoot(folder))
        {
            switch (Look(new DirectoryInfo(step)))
            {
                case EntryKind.Folder:
                    continue;
                case EntryKind.Link:
                    RemoveEntry(step);
                    return false;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>True for a path under the root.</summary>
    public bool IsInside(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    // One look at the entry itself, not what a link points to: its attributes come from a single lstat, and only an
    // entry marked as a reparse point is asked for a link target (on Windows not every reparse point is a link).
    private static EntryKind Look(FileSystemInfo entry)
    {
        var attributes = entry.Attributes;
        if (attributes == (FileAttributes)(-1)) return EntryKind.Missing;
        if (attributes.HasFlag(FileAttributes.ReparsePoint) && entry.LinkTarget != null) return EntryKind.Link;
        return attributes.HasFlag(FileAttributes.Directory) ? EntryKind.Folder : EntryKind.File;
    }

    // The data folder above the root is where the user put the data, link or not; the root and what lies below it
    // are the cache's own, so a link at the root is removed as one inside it is.
    private IEnumerable<string> StepsBelowRoot(string path)
    {
        if (!IsInside(path)) throw new ContentException($"{path} is outside the content cache {Root}; the cache does not touch it");
        string root = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar);
        yield return root;
        string relative = Path.GetRelativePath(root, Path.GetFullPath(path));
        string step = root;
        foreach (string part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            step = Path.Combine(step, part);
            yield return step;
        }
    }

    // Unlinks a link (to a file or a folder) or removes a file, without looking at what a link points to.
    private void RemoveEntry(string path)
    {
        string? target = new FileInfo(path).LinkTarget;
        try
        {
            File.Delete(path);
            warn?.Invoke(target != null
                ? $"content: the cache held a link {path} -> {target}; removed the link, nothing it points to was touched"
                : $"content: the cache held a file {path} where its own folder belongs; removed it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"the content cache holds {path}, which is a link or a file where its own folder belongs, and it cannot be removed: {e.Message}", e);
        }
    }

    private enum EntryKind
    {
        Missing,
        Folder,
        File,
        Link,
    }
}
