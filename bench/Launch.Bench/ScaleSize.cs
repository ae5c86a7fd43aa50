namespace Launch.Bench;

/// <summary>The figures of one size of the scale benchmark: times in ms, memory in MB.</summary>
internal sealed record ScaleSize(
    int Bundles, int Changed, double CatalogBytesPerBundle, Series First, Series Warm, Series Update, Series UpdateDownload,
    Series PeakFirst, Series PeakWarm, Series PeakUpdate, Series LongestWarm, Series LongestUpdate);
