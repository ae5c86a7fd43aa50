namespace Engine.Content;

/// <summary>One remote bundle to bring into the cache: where from, what it must be, where it goes.</summary>
internal sealed record BundleFetch(string Url, string FileName, string Hash, long Size, string FinalPath, string PartialPath, string MetaPath);
