namespace Engine.Tests.Text;

/// <summary>The repository's built-in resources and the shipped font, for tests.</summary>
internal static class ShippedFont
{
    public static string ResourcesPath { get; } = RepositoryFolders.Resources;

    public static string JsonPath => Path.Combine(ResourcesPath, FontAsset.DefaultResourcePath + ".json");

    /// <summary>The shipped font, keeping nothing on disk unless a cache folder is given.</summary>
    public static FontAsset Load(string? cacheDirectory = null)
    {
        var settings = FontAssetSettings.Read(JsonPath);
        settings.UseDiskCache = cacheDirectory != null;
        settings.CacheDirectory = cacheDirectory;
        return FontAsset.Create(settings);
    }

}
