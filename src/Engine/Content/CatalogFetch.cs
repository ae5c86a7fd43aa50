namespace Engine.Content;

/// <summary>One catalog to check or fetch, with its files' resolved ids and the hashes it is compared with.</summary>
internal sealed record CatalogFetch(string Id, string LocalHash, string PackagedHash, string HashUrl, string CatalogUrl, string SignatureUrl);
