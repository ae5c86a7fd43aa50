namespace Engine.Content;

/// <summary>One remote bundle to bring into the cache: where from, what it must be, where it goes.</summary>
/// <remarks>A plan holds one for every remote bundle of a catalog: the partial file's paths are made when asked for.</remarks>
internal sealed record BundleFetch(string Url, string FileName, string Hash, long Size, string FinalPath)
{
    /// <summary>The file the download streams into, renamed to <see cref="FinalPath"/> once verified.</summary>
    public string PartialPath => FinalPath + ".part";

    /// <summary>The partial file's validator, for a ranged resume.</summary>
    public string MetaPath => FinalPath + ".part.json";
}
