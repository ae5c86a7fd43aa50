namespace Engine.Content;

/// <summary>One catalog to check or fetch, with its files' resolved ids, the hashes it is compared with and the sequence it must pass.</summary>
internal sealed record CatalogFetch(string Id, string LocalHash, string PackagedHash, (long Sequence, string Hash) Accepted, string HashUrl, string CatalogUrl, string SignatureUrl);
