namespace ContentTool;

/// <summary>One bundle to build: a folder of SRC, its settings and its assets in path order.</summary>
public sealed record SourceBundle(string Name, string Folder, IReadOnlyList<string> Labels, bool Local, bool Compress, IReadOnlyList<SourceAsset> Assets);
