namespace Faults.Tests.Hostile;

/// <summary>
/// A content server that sends one bundle of an update a byte a second, met by a whole launch: the stall watch never
/// fires (a byte arrives every second), the minimum rate does, and the launch ends at the update's retry prompt.
/// </summary>
public sealed class SlowDownloadFaults : IAsyncLifetime
{
    private readonly TempFolder root = new("slow-download-");
    private ScaledUpdate update = null!;
    private DevServerHost server = null!;

    public async ValueTask InitializeAsync()
    {
        (update, server) = await ServedUpdate.StartAsync(root, files: 1, bytesPerFile: 64 << 10);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        root.Dispose();
    }

    [Fact]
    public void A_bundle_sent_a_byte_a_second_is_abandoned_as_too_slow_with_the_retry_prompt()
    {
        var slow = update.RemoteBundles.Single(b => b.FileName.StartsWith("pad000", StringComparison.Ordinal));
        server.Faults.Add(ScaledUpdate.ContentPath + ScaledUpdate.Platform + "/" + slow.FileName, Fault.Throttle(1));
        string package = update.WritePackage(server.BaseUrl);
        using var full = new FullLaunch(server.BaseUrl, prepare: PackageInstall.Consented(package));
        // the window shortened from its 30 s so the case runs in seconds; the rate is the shipped one
        ContentSystem.Options.SlowTransferWindow = TimeSpan.FromSeconds(2);
        Assert.True(ContentSystem.Options.StallTimeout > ContentSystem.Options.SlowTransferWindow, "the stall watch would end the transfer first");

        Assert.True(full.RunUntil(() => full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.True(full.Shows("资源更新异常， 请检查网络！"), "the prompt is not the update's");
        Assert.Contains(full.Host.Capture.Messages(), m => m.Contains(slow.FileName, StringComparison.Ordinal) && m.Contains("is too slow", StringComparison.Ordinal));
        Assert.DoesNotContain(full.Host.Capture.Messages(), m => m.Contains("stalled", StringComparison.Ordinal));
        Assert.Empty(Directory.EnumerateFiles(ContentSystem.CachePath, slow.FileName, SearchOption.AllDirectories));
    }
}
