/*
 * Downloads bundles through a real nginx in two runs that share one cache. The first run is
 * throttled and its host is disposed part way, leaving a .part file; a second host then asks for
 * the same bundle. One test expects the rest to be fetched by a range request, the other expects a
 * whole new fetch because the file's time on the server has changed. The access log shows which of
 * the two took place.
 */
using System.Diagnostics;

namespace Engine.Tests.Content;

public sealed class NginxDownloadTests : IDisposable
{
    /// <summary>
    /// 1,572,864 bytes, or 1.5 MiB. After the fast first mebibyte, 512 KiB remain at 32 KiB a
    /// second, which leaves about 16 seconds in which to interrupt the download.
    /// </summary>
    private const int Size = 3 << 19;
    private readonly ContentWorkspace workspace = new();

    public void Dispose() => workspace.Dispose();

    [NginxFact]
    public void Content_downloads_and_resumes_from_a_standard_static_server()
    {
        workspace.Write("big/blob.bytes", ContentWorkspace.Noise(Size, 11));
        workspace.Write("big/bundle.json", "{\"compress\": false}");
        workspace.Write("assembly/HotUpdate.dll.bytes", ContentWorkspace.Noise(2000, 12));
        var report = workspace.BuildAndInstall();
        string bundle = report.Bundles.Single(b => b.Source.Name == "big").FileName;
        long bundleSize = report.Bundles.Single(b => b.Source.Name == "big").Size;
        // the first mebibyte of every connection is fast, the rest slow: an interruption lands after it
        using var nginx = NginxServer.Start(workspace.Served, "limit_rate_after 1m; limit_rate 32k;");
        string platform = nginx.BaseUrl + "/Android";
        string partial;

        using (var host = Start(platform))
        {
            Assert.Empty(host.Succeed(ContentSystem.CheckCatalogUpdates(releaseWhenDone: false)));
            var download = ContentSystem.Download(new object[] { "big" }, MergeMode.Union);
            // The download advances as the host is stepped. The clock ends the loop if the
            // transfer stalls, and the check on the partial file's length then fails.
            var clock = Stopwatch.StartNew();
            while (download.GetDownloadStatus().DownloadedBytes < 1 << 20 && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Step();
            Assert.False(download.IsDone);
            partial = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", bundle), "*.part").Single();
        }
        WaitUntilClosed(partial);
        long kept = new FileInfo(partial).Length;
        // At least the fast mebibyte was kept and at least one byte is missing, so the second run
        // has something to resume.
        Assert.InRange(kept, 1 << 20, bundleSize - 1);

        using (var host = Start(platform))
        {
            host.Succeed(ContentSystem.Download(new object[] { "big", "assembly" }, MergeMode.Union));
            var loaded = host.Succeed(ContentSystem.LoadAssets<TextAsset>("blob"));
            Assert.Equal(ContentWorkspace.Noise(Size, 11), Assert.Single(loaded).Bytes);
        }
        var resumes = nginx.AccessLog().Where(l => l.EndsWith("/Android/" + bundle, StringComparison.Ordinal) && l.StartsWith("206", StringComparison.Ordinal)).ToList();
        var resume = Assert.Single(resumes);
        // The request must start exactly where the partial file ends, and the body must be only
        // the remainder: with 1,100,000 bytes kept of 1,573,000, the range is "bytes=1100000-" and
        // 473,000 bytes are sent.
        Assert.Contains($"\"bytes={kept}-\"", resume);
        Assert.Contains($" {bundleSize - kept} /Android/", resume);
        Assert.DoesNotContain("\"-\" \"-\"", resume);
    }

    [NginxFact]
    public void A_file_replaced_on_the_server_is_fetched_again_from_the_start()
    {
        workspace.Write("big/blob.bytes", ContentWorkspace.Noise(Size, 13));
        workspace.Write("big/bundle.json", "{\"compress\": false}");
        var report = workspace.BuildAndInstall();
        string bundle = report.Bundles.Single().FileName;
        using var nginx = NginxServer.Start(workspace.Served, "limit_rate_after 1m; limit_rate 32k;");
        string platform = nginx.BaseUrl + "/Android";
        string partial;
        using (var host = Start(platform))
        {
            var download = ContentSystem.Download(new object[] { "big" }, MergeMode.Union);
            var clock = Stopwatch.StartNew();
            while (download.GetDownloadStatus().DownloadedBytes < 1 << 20 && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Step();
            partial = Directory.GetFiles(Path.Combine(workspace.Cache, "bundles", bundle), "*.part").Single();
        }
        WaitUntilClosed(partial);
        // nginx derives both Last-Modified and ETag from the modification time, so moving it makes
        // the unchanged bytes look like a replaced file.
        File.SetLastWriteTimeUtc(Path.Combine(workspace.Remote, bundle), DateTime.UtcNow.AddHours(1));
        // No rate limit here, since this run is meant to finish.
        using var fast = NginxServer.Start(workspace.Served);

        using (var host = Start(fast.BaseUrl + "/Android"))
        {
            host.Succeed(ContentSystem.Download(new object[] { "big" }, MergeMode.Union));
        }
        var line = Assert.Single(fast.AccessLog(), l => l.EndsWith("/Android/" + bundle, StringComparison.Ordinal));
        // Status 200 with the bundle's full size means that the kept part was not continued.
        Assert.StartsWith("200", line);
        Assert.Contains($" {report.Bundles.Single().Size} /Android/", line);
    }

    /// <summary>
    /// The host gets no dev server; its locations are redirected to nginx instead. The redirect is
    /// set after the host starts and before the caller asks for any content.
    /// </summary>
    private EngineHost Start(string platformUrl)
    {
        var host = ContentHost.Start(workspace, server: null);
        ContentSystem.LocationTransform = ContentHost.RedirectTo(platformUrl);
        return host;
    }

    // the stopped host's transfer lets go of the partial file a moment after it is cancelled
    private static void WaitUntilClosed(string path)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            try
            {
                // Opening with FileShare.None fails while the transfer still has the file open.
                // That IOException counts as "not yet" and the open is tried again, for up to ten
                // seconds. A missing file raises an IOException too, so it also ends in a failed
                // assertion.
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }, TimeSpan.FromSeconds(10)));
    }
}
