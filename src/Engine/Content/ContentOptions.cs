namespace Engine.Content;

/// <summary>How the content system treats the network: retries of transient failures, the stall watchdog, the minimum rate and the catalog deadline.</summary>
public sealed class ContentOptions
{
    /// <summary>Further attempts after a reset, a 5xx or 408/429 answer, or a connect time-out.</summary>
    public int MaxRetries { get; set; } = 3;

    /// <summary>The wait before the first retry; it doubles for each further one, up to 8 seconds.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>A transfer that receives nothing for this long fails.</summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The slowest a transfer may run: one that receives fewer bytes than this a second over a whole
    /// <see cref="SlowTransferWindow"/> is abandoned with <see cref="TransferTooSlowException"/>. 0 turns the check off.
    /// </summary>
    public long MinimumBytesPerSecond { get; set; } = 1024;

    /// <summary>How long a transfer may stay below <see cref="MinimumBytesPerSecond"/> before it is abandoned.</summary>
    public TimeSpan SlowTransferWindow { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a catalog check or update may take in all (hash files, catalogs, signatures, every retry): past it
    /// the operation fails, so a server that trickles a catalog above the minimum rate cannot hold a launch for hours.
    /// </summary>
    public TimeSpan CatalogDeadline { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>The read buffer of one connection.</summary>
    public int BufferSize { get; set; } = 1 << 20;

    internal TimeSpan DelayBefore(int retry)
    {
        double ms = RetryDelay.TotalMilliseconds * Math.Pow(2, retry);
        return TimeSpan.FromMilliseconds(Math.Min(ms, 8000));
    }
}
