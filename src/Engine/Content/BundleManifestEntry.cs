namespace Engine.Content;

/// <summary>One asset of a bundle: its name, type, entry path and size, and its picture sidecar when it has one.</summary>
public sealed class BundleManifestEntry
{
    public string Name { get; set; } = "";

    /// <summary>"TextAsset" or "Sprite".</summary>
    public string Type { get; set; } = "";

    /// <summary>The entry's path inside the archive.</summary>
    public string Path { get; set; } = "";

    public long Size { get; set; }

    /// <summary>The entry path of a picture's sidecar JSON.</summary>
    public string? Sidecar { get; set; }
}
