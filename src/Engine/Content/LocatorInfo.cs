namespace Engine.Content;

/// <summary>What the content system knows of a loaded catalog: its locator, the hash it is in use with and its remote files.</summary>
public sealed class LocatorInfo
{
    internal LocatorInfo(Locator locator, string localHash, Location catalogLocation, Location? hashLocation, Location? signatureLocation)
    {
        Locator = locator;
        LocalHash = localHash;
        CatalogLocation = catalogLocation;
        HashLocation = hashLocation;
        SignatureLocation = signatureLocation;
    }

    public Locator Locator { get; }

    /// <summary>The content hash of the catalog data in use.</summary>
    public string LocalHash { get; }

    /// <summary>Where updates of the catalog are fetched from; the packaged file when it has no remote.</summary>
    public Location CatalogLocation { get; }

    /// <summary>Where the remote catalog's hash file is; none for a catalog that is not updated remotely.</summary>
    public Location? HashLocation { get; }

    /// <summary>Where the remote catalog's signature is; none for a catalog that is not updated remotely.</summary>
    public Location? SignatureLocation { get; }

    /// <summary>True when the catalog can be updated from a remote.</summary>
    public bool CanUpdate => HashLocation != null;
}
