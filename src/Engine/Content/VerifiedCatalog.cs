namespace Engine.Content;

/// <summary>A fetched catalog whose signature, locator id, platform and sequence passed: its bytes, data, hash and signature.</summary>
internal sealed record VerifiedCatalog(CatalogFetch Fetch, byte[] Bytes, CatalogData Data, string Hash, string Signature);
