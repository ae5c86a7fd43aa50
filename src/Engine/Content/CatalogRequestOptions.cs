namespace Engine.Content;

/// <summary>What a catalog file location (catalog data, hash or signature) asks of its loader.</summary>
public sealed class CatalogRequestOptions
{
    public CatalogRequestOptions(int timeoutSeconds = 0) => TimeoutSeconds = timeoutSeconds;

    /// <summary>The longest a fetch of this file may take, in seconds; 0 leaves only the stall watchdog.</summary>
    public int TimeoutSeconds { get; }
}
