namespace Engine.Content;

/// <summary>A fetched catalog whose signature, locator id, platform and sequence passed: its locator, hash, signature and size in bytes.</summary>
internal sealed record VerifiedCatalog(CatalogFetch Fetch, LocationMap Map, string Hash, string Signature, long Size);
