/*
 * Converts a bundle's manifest between JSON and objects, and checks it on the way in. BundleReader
 * calls FromBytes while opening an archive and turns its FormatException into a refusal of the
 * whole bundle.
 */
namespace Engine.Content;

/// <summary>The small manifest at the root of every bundle archive ("manifest.json"): the bundle's name and its assets.</summary>
public sealed class BundleManifest
{
    /// <summary>The manifest's entry name in the archive.</summary>
    public const string EntryName = "manifest.json";

    public int Format { get; set; } = CatalogData.CurrentFormat;

    public string Bundle { get; set; } = "";

    public List<BundleManifestEntry> Assets { get; set; } = new();

    /// <summary>
    /// The source text only names the manifest in error messages.
    /// </summary>
    public static BundleManifest FromBytes(ReadOnlySpan<byte> json, string source)
    {
        var manifest = ContentJson.Read<BundleManifest>(json, source);
        if (manifest.Format != CatalogData.CurrentFormat) throw new FormatException($"{source} has format {manifest.Format}, expected {CatalogData.CurrentFormat}");
        foreach (var a in manifest.Assets)
        {
            // A JSON list can hold null, which would fail on a.Path in the next check.
            if (a == null) throw new FormatException($"{source} lists an asset as null");
            if (!ContentNames.IsSafeEntryPath(a.Path)) throw new FormatException($"{source} lists the entry \"{a.Path}\", which leaves the bundle");
            // A null sidecar means the asset has none, so only a given path is checked.
            if (a.Sidecar != null && !ContentNames.IsSafeEntryPath(a.Sidecar)) throw new FormatException($"{source} lists the sidecar \"{a.Sidecar}\", which leaves the bundle");
        }
        return manifest;
    }

    public byte[] ToJsonBytes() => ContentJson.Write(this);
}
