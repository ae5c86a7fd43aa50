using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>Checks on names that become file names or archive paths.</summary>
public static class ContentNames
{
    /// <summary>True for one plain file name: no folders, not "." or "..", no drive, no control characters.</summary>
    public static bool IsPlainFileName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name == "." || name == "..") return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        }
        return name.Trim() == name;
    }

    /// <summary>True for a relative archive path that stays inside its folder: "/"-separated plain names.</summary>
    public static bool IsSafeEntryPath([NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 1024) return false;
        foreach (var segment in path.Split('/'))
        {
            if (!IsPlainFileName(segment)) return false;
        }
        return true;
    }

    /// <summary>True for a lower-case hex SHA-256.</summary>
    public static bool IsHash([NotNullWhen(true)] string? hash) => hash is { Length: 64 } && hash.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The text after the last "/", or all of it.</summary>
    public static string FileNamePart(string id)
    {
        int slash = id.LastIndexOf('/');
        return slash < 0 ? id : id[(slash + 1)..];
    }
}
