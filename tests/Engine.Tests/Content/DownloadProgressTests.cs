namespace Engine.Tests.Content;

/// <summary>An operation's progress over its files, as their transfers run, end verified, or fail part way.</summary>
public sealed class DownloadProgressTests
{
    private static readonly BundleFetch[] Files =
    [
        new("http://a/one", new BundleRequestOptions("one", 10, "", 10), "/cache"),
        new("http://a/two", new BundleRequestOptions("two", 20, "", 20), "/cache"),
        new("http://a/three", new BundleRequestOptions("three", 30, "", 30), "/cache"),
    ];

    // each file: "ended" (verified, and its end reported), "seen" (verified, its end not yet reported),
    // "failed" (5 bytes on disk, not verified; its pump reports no end), "waiting" (no transfer yet)
    public static TheoryData<string[], long, bool> Cases => new()
    {
        { ["ended", "ended", "ended"], 60, true },
        { ["ended", "seen", "ended"], 60, true },
        { ["ended", "failed", "ended"], 45, false },
        { ["waiting", "seen", "ended"], 50, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Verified_files_count_whole_and_the_fraction_is_one_only_when_all_are_verified(string[] states, long downloaded, bool whole)
    {
        var progress = new DownloadProgress();
        progress.Start(Files);
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i] == "waiting") continue;
            var transfer = new FileTransfer(Files[i]) { BytesOnDisk = 5, Verified = states[i] != "failed" };
            progress.Attach(i, transfer);
            if (states[i] == "ended") progress.Ended(i);
        }
        var before = progress.Snapshot();
        progress.Finish();
        var after = progress.Snapshot();

        Assert.Equal((60L, downloaded, downloaded), (after.TotalBytes, before.DownloadedBytes, after.DownloadedBytes));
        Assert.True(before.Fraction < 1);
        Assert.Equal(whole, after.Fraction == 1);
    }
}
