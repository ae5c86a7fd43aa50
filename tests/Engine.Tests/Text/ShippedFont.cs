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

    /// <summary>Distinct characters the font has, from a starting offset into the CJK block: glyphs no other text asked for.</summary>
    public static string DistinctCharacters(FontAsset font, int first, int count)
    {
        var picked = new System.Text.StringBuilder();
        for (int c = 0x4E00 + first; picked.Length < count; c++)
            if (font.HasCharacter(c)) picked.Append((char)c);
        return picked.ToString();
    }

}
