using System.Diagnostics;

namespace Engine.Content;

/// <summary>
/// Watches one transfer's rate over consecutive windows: a transfer that receives fewer bytes than the minimum rate
/// allows over a whole window is too slow. The stall watch alone restarts on every byte, so a line of a byte a second
/// would hold a download open for ever.
/// </summary>
internal sealed class RateWatch
{
    private readonly ContentOptions options;
    private readonly string url;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan windowStart;
    private long windowBytes;

    public RateWatch(ContentOptions options, string url)
    {
        this.options = options;
        this.url = url;
    }

    /// <summary>Counts bytes received; throws <see cref="TransferTooSlowException"/> once a whole window fell short.</summary>
    public void Received(long bytes)
    {
        windowBytes += bytes;
        var window = options.SlowTransferWindow;
        if (options.MinimumBytesPerSecond <= 0 || window <= TimeSpan.Zero) return;
        var now = clock.Elapsed;
        var elapsed = now - windowStart;
        if (elapsed < window) return;
        double needed = options.MinimumBytesPerSecond * elapsed.TotalSeconds;
        if (windowBytes < needed)
        {
            throw new TransferTooSlowException(
                $"{url} is too slow: {windowBytes} bytes in {elapsed.TotalSeconds:0.#} s, below the {options.MinimumBytesPerSecond} bytes a second a transfer must keep up over {window.TotalSeconds:0.#} s");
        }
        windowStart = now;
        windowBytes = 0;
    }
}
