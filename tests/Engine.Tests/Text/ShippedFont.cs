using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The repository's built-in resources and the shipped font, for tests.</summary>
internal static class ShippedFont
{
    public static string ResourcesPath { get; } = FindResources();

    public static string JsonPath => Path.Combine(ResourcesPath, FontAsset.DefaultResourcePath + ".json");

    /// <summary>The shipped font, keeping nothing on disk unless a cache folder is given.</summary>
    public static FontAsset Load(string? cacheDirectory = null)
    {
        var settings = FontAssetSettings.Read(JsonPath);
        settings.UseDiskCache = cacheDirectory != null;
        settings.CacheDirectory = cacheDirectory;
        return FontAsset.Create(settings);
    }

    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) return Path.Combine(dir.FullName, "resources");
        }
        throw new DirectoryNotFoundException($"no Launcher.slnx above {AppContext.BaseDirectory}: the tests run inside the repository");
    }
}
