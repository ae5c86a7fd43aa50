namespace DevServer;

/// <summary>Maps the part of a request path below a served prefix to a file under a folder, refusing every way out of it.</summary>
internal static class ServedPath
{
    /// <summary>
    /// The full file path for the relative request path, or none with the reason it was refused. The request path
    /// arrives decoded once; it is never decoded again, so an encoded separator stays a literal and is refused.
    /// </summary>
    public static string? Map(string root, string relative, out string? refusal)
    {
        refusal = Check(relative);
        if (refusal != null) return null;
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            refusal = "the path leads out of the served folder";
            return null;
        }
        return full;
    }

    private static string? Check(string relative)
    {
        if (relative.Length == 0) return "the path names no file";
        if (Path.IsPathRooted(relative)) return "the path is absolute";
        foreach (string segment in relative.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty segment";
            if (segment is "." or "..") return $"the path has a \"{segment}\" segment";
            foreach (char c in segment)
            {
                if (c == '\\' || c == ':' || char.IsControl(c)) return $"the path holds the character U+{(int)c:X4}";
            }
            if (segment.Contains("%2f", StringComparison.OrdinalIgnoreCase) || segment.Contains("%5c", StringComparison.OrdinalIgnoreCase))
                return "the path holds an encoded separator";
        }
        return null;
    }
}
