namespace Engine.Content;

/// <summary>
/// One catalog to check or fetch: its files' resolved ids, the hashes it is compared with, the sequence it must pass,
/// the platform it must be for and the locator in use it replaces.
/// </summary>
internal sealed record CatalogFetch(
    string Id, string LocalHash, string PackagedHash, (long Sequence, string Hash) Accepted, string Platform, LocationMap InUse,
    string HashUrl, string CatalogUrl, string SignatureUrl);
