namespace ContentTool;

/// <summary>A bundle archive written to disk, with what the catalog needs of it.</summary>
public sealed record BuiltBundle(SourceBundle Source, string FileName, string Path, long Size, string Hash, long ExpandedSize);
