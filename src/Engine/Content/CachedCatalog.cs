namespace Engine.Content;

/// <summary>The record kept beside a cached catalog update: its hash, its signature and the packaged catalog it replaces.</summary>
internal sealed class CachedCatalog
{
    public string Hash { get; set; } = "";

    public string Signature { get; set; } = "";

    /// <summary>The packaged catalog's hash when the update was cached; a new package retires the update.</summary>
    public string PackagedHash { get; set; } = "";

    /// <summary>The cached catalog's sequence: the highest accepted, which a later remote catalog must pass.</summary>
    public long Sequence { get; set; }

    /// <summary>The platform the catalog is for; a sequence counts only for catalogs of that platform. Empty in records of older builds.</summary>
    public string Platform { get; set; } = "";

    /// <summary>The SHA-256 of the public key the catalog verified with: a sequence counts only for catalogs of that key.</summary>
    public string KeyHash { get; set; } = "";
}
