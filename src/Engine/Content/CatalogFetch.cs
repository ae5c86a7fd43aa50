namespace Engine.Content;

/// <summary>
/// One catalog to check or fetch: its files' resolved ids, the hashes it is compared with, the sequence it must pass,
/// the platform it must be for, the locator in use it replaces and the most bytes it may have.
/// </summary>
internal sealed record CatalogFetch(
    string Id, string LocalHash, string PackagedHash, (long Sequence, string Hash) Accepted, string Platform, LocationMap InUse, long MaxBytes,
    string HashUrl, string CatalogUrl, string SignatureUrl);
