using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Text;

/// <summary>
/// What a font asset is made from: its font files and how glyphs are sampled into the atlas. Read from a font-asset
/// JSON file; font file names there are relative to that file's folder.
/// </summary>
public sealed class FontAssetSettings
{
    /// <summary>The asset's name, used for the atlas textures and the cache file.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    /// <summary>The regular face: a TTF or OTF file (a collection's first face is read).</summary>
    [JsonPropertyName("fontFile")]
    public string FontFile { get; set; } = "";

    /// <summary>The bold face, or none: bold is then drawn by thickening the regular face.</summary>
    [JsonPropertyName("boldFontFile")]
    public string? BoldFontFile { get; set; }

    /// <summary>Atlas pixels per em.</summary>
    [JsonPropertyName("samplingSize")]
    public int SamplingSize { get; set; } = 48;

    /// <summary>How far, in atlas pixels, distances are kept on either side of a glyph's edge.</summary>
    [JsonPropertyName("spread")]
    public int Spread { get; set; } = 18;

    /// <summary>Glyphs are rasterised at this multiple of the sampling size before the distance transform.</summary>
    [JsonPropertyName("oversampling")]
    public int Oversampling { get; set; } = 4;

    /// <summary>The width and height of an atlas page in pixels.</summary>
    [JsonPropertyName("atlasSize")]
    public int AtlasSize { get; set; } = 2048;

    /// <summary>Where the generated glyphs are kept between runs; none for the running host's persistent data.</summary>
    [JsonIgnore]
    public string? CacheDirectory { get; set; }

    /// <summary>False to generate every glyph afresh and keep nothing on disk.</summary>
    [JsonIgnore]
    public bool UseDiskCache { get; set; } = true;

    /// <summary>The widest outline, relative to the font size, the spread has room for.</summary>
    public float MaxOutlineWidth => SamplingSize > 0 ? (Spread - 2f) / SamplingSize : 0f;

    /// <summary>Reads and checks a font-asset JSON file; font file names become full paths.</summary>
    public static FontAssetSettings Read(string jsonPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(jsonPath);
        string full = Path.GetFullPath(jsonPath);
        if (!File.Exists(full)) throw new FileNotFoundException($"font asset \"{full}\" does not exist", full);
        FontAssetSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(File.ReadAllText(full), FontAssetSettingsJsonContext.Default.FontAssetSettings);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"font asset \"{full}\" is not valid JSON: {e.Message}", e);
        }
        if (settings == null) throw new InvalidDataException($"font asset \"{full}\" holds null; expected an object with \"fontFile\"");
        string folder = Path.GetDirectoryName(full)!;
        if (string.IsNullOrWhiteSpace(settings.FontFile))
            throw new InvalidDataException($"font asset \"{full}\" names no \"fontFile\"; expected the file name of a TTF or OTF font");
        settings.FontFile = Path.GetFullPath(Path.Combine(folder, settings.FontFile));
        if (!string.IsNullOrWhiteSpace(settings.BoldFontFile))
            settings.BoldFontFile = Path.GetFullPath(Path.Combine(folder, settings.BoldFontFile));
        else settings.BoldFontFile = null;
        if (string.IsNullOrEmpty(settings.Name)) settings.Name = Path.GetFileNameWithoutExtension(full);
        settings.Validate(full);
        return settings;
    }

    /// <summary>Fails with the offending value when a setting is out of its range.</summary>
    public void Validate(string source)
    {
        if (string.IsNullOrWhiteSpace(FontFile)) throw new InvalidDataException($"{source}: no font file is named");
        Check(SamplingSize, 8, 256, "samplingSize", "atlas pixels per em");
        Check(Oversampling, 1, 8, "oversampling", "the rasterising multiple of the sampling size");
        int leastSpread = (int)MathF.Ceiling(SamplingSize / 4f) + 2;
        Check(Spread, leastSpread, SamplingSize, "spread", $"atlas pixels of distance around the edge (at least {leastSpread} for outlines of a quarter of the glyph size)");
        int leastAtlas = 2 * (SamplingSize * 2 + Spread * 2);
        Check(AtlasSize, Math.Max(64, leastAtlas), 8192, "atlasSize", "the atlas page size in pixels");

        void Check(int value, int min, int max, string name, string meaning)
        {
            if (value < min || value > max)
                throw new InvalidDataException($"{source}: \"{name}\" is {value}; expected {meaning} from {min} to {max}");
        }
    }

    /// <summary>The settings that change generated pixels, as text for the cache key.</summary>
    internal string SamplingKey => $"s{SamplingSize}-d{Spread}-o{Oversampling}";
}
