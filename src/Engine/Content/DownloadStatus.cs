namespace Engine.Content;

/// <summary>
/// A download's progress: bytes to fetch, bytes fetched so far and the fraction done. The fraction reaches 1 only
/// once every file is verified; downloaded bytes never exceed the total and never go down.
/// </summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, float Fraction, bool IsDone)
{
    /// <summary>Nothing to download and nothing started.</summary>
    public static readonly DownloadStatus Empty = new(0, 0, 0, false);
}
