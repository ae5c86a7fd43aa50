using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>Checks on names that become file names or archive paths.</summary>
public static class ContentNames
{
    /// <summary>True for one plain file name: no folders, not "." or "..", no drive, no control characters.</summary>
    public static bool IsPlainFileName([NotNullWhen(true)] string? name) => name != null && IsPlainFileName(name.AsSpan());

    /// <summary>True for a relative archive path that stays inside its folder: "/"-separated plain names.</summary>
    public static bool IsSafeEntryPath([NotNullWhen(true)] string? path) => path != null && IsSafeEntryPath(path.AsSpan());

    /// <summary>The same for a path's ASCII bytes, as a catalog holds it: no text is made for the check.</summary>
    internal static bool IsSafeAsciiEntryPath(ReadOnlySpan<byte> path)
    {
        if (path.IsEmpty || path.Length > 1024) return false;
        Span<char> text = stackalloc char[path.Length];
        return System.Text.Ascii.ToUtf16(path, text, out _) == System.Buffers.OperationStatus.Done && IsSafeEntryPath(text);
    }

    private static bool IsSafeEntryPath(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty || path.Length > 1024) return false;
        foreach (var segment in path.Split('/'))
        {
            if (!IsPlainFileName(path[segment])) return false;
        }
        return true;
    }

    /// <summary>True for a lower-case hex SHA-256.</summary>
    public static bool IsHash([NotNullWhen(true)] string? hash) => hash != null && Sha256Digest.TryParse(hash, out _);

    // catalogs check every name they hold: no copies of the text
    private static bool IsPlainFileName(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty || name.Length > 200 || name is "." or "..") return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        }
        return !char.IsWhiteSpace(name[0]) && !char.IsWhiteSpace(name[^1]);
    }

    /// <summary>
    /// The file-name part of each id that contains the text, in order, duplicates kept; a catalog's own list of ids
    /// (<see cref="LocationMap.InternalIds"/>) is read without making each id's text.
    /// </summary>
    public static List<string> FileNamePartsContaining(IEnumerable<string> ids, string text)
    {
        if (ids is CatalogInternalIds catalogIds) return catalogIds.FileNamePartsContaining(text);
        var names = new List<string>();
        foreach (var id in ids)
        {
            if (id.Contains(text, StringComparison.Ordinal)) names.Add(FileNamePart(id));
        }
        return names;
    }

    /// <summary>The text after the last "/", or all of it.</summary>
    public static string FileNamePart(string id)
    {
        int start = FileNamePartStart(id);
        return start == 0 ? id : id[start..];
    }

    /// <summary>Where the text after the last "/" starts: 0 when there is none.</summary>
    internal static int FileNamePartStart(ReadOnlySpan<char> id) => id.LastIndexOf('/') + 1;
}
