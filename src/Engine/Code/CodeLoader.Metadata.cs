using Engine.Logging;

namespace Engine.Code;

public static partial class CodeLoader
{
    /// <summary>
    /// Guarded by Gate, with at most one entry per simple name, ignoring case.
    /// </summary>
    private static readonly List<MetadataImage> MetadataImages = new();

    /// <summary>The images of supplementary metadata recorded so far, in the order they were loaded.</summary>
    public static IReadOnlyList<MetadataImage> GetSupplementaryMetadata()
    {
        // Copies under the lock, so a caller can enumerate while another thread adds an image.
        lock (Gate) return MetadataImages.ToArray();
    }

    /// <summary>
    /// Loads and sets up what <see cref="LoadSupplementaryMetadata"/> uses to check an image, on metadata already in
    /// memory, so the first check does not pay for it: nothing is read, loaded or recorded. Any thread; for time the
    /// process has to spare before the code is loaded.
    /// </summary>
    public static void PrepareToCheckImages() => ImageCheck.Prepare();

    /// <summary>
    /// Checks the image of an ahead-of-time assembly and records it as that assembly's supplementary metadata; the
    /// result says whether it was taken and, if not, why. One image per simple name.
    /// </summary>
    public static MetadataLoadResult LoadSupplementaryMetadata(byte[] image, SupplementaryMetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Enum.IsDefined(mode)) return Refuse(MetadataLoadResult.InvalidMode, $"mode {(int)mode} is neither Exact nor Superset");
        var facts = ImageCheck.Inspect(image);
        if (facts.Result != MetadataLoadResult.Ok) return Refuse(facts.Result, $"{image.Length} bytes: {facts.Problem}");

        if (mode == SupplementaryMetadataMode.Exact)
        {
            var inProcess = FindInProcess(facts.SimpleName);
            if (inProcess == null) return Refuse(MetadataLoadResult.NotInProcess, $"no assembly {facts.SimpleName} is loaded to match the image exactly");
            // The module version id tells builds apart even when name and version agree.
            if (inProcess.ManifestModule.ModuleVersionId != facts.ModuleVersionId)
                return Refuse(MetadataLoadResult.ImageMismatch, $"the loaded {facts.SimpleName} is another build than the image");
        }

        // The duplicate check and the add share one lock; otherwise two threads could both record
        // the same name.
        lock (Gate)
        {
            if (MetadataImages.Exists(m => string.Equals(m.SimpleName, facts.SimpleName, StringComparison.OrdinalIgnoreCase)))
                return Refuse(MetadataLoadResult.AlreadyLoaded, $"metadata for {facts.SimpleName} is already loaded");
            MetadataImages.Add(new MetadataImage(facts.SimpleName, facts.Version, facts.ModuleVersionId, mode, image.Length));
        }
        Log.Info($"supplementary metadata for {facts.SimpleName} {facts.Version} loaded ({mode}, {image.Length} bytes)");
        return MetadataLoadResult.Ok;
    }

    private static System.Reflection.Assembly? FindInProcess(string simpleName)
    {
        // Walks load order, so the earliest match wins when several builds share a name.
        foreach (var assembly in GetLoadedAssemblies())
        {
            if (!assembly.IsDynamic && string.Equals(SimpleName(assembly), simpleName, StringComparison.OrdinalIgnoreCase)) return assembly;
        }
        return null;
    }

    private static MetadataLoadResult Refuse(MetadataLoadResult result, string why)
    {
        Log.Warning($"supplementary metadata refused ({result}): {why}");
        return result;
    }
}
