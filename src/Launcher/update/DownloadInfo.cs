/// <summary>The progress of the content download: the fraction done and the byte counts, all as floats.</summary>
public record struct DownloadInfo
{
    /// <summary>The fraction of the download done, 0 to 1.</summary>
    public float Progress;

    /// <summary>The bytes downloaded so far.</summary>
    public float DownloadedBytes;

    /// <summary>The bytes to download in all.</summary>
    public float TotalBytes;

    public DownloadInfo(float progress, float downloadedBytes, float totalBytes)
    {
        Progress = progress;
        DownloadedBytes = downloadedBytes;
        TotalBytes = totalBytes;
    }
}
