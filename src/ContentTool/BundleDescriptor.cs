using System.Text.Json;

namespace ContentTool;

/// <summary>The description of a bundle in the optional "bundle.json" of its source folder: its name, extra labels, whether it is packaged, compression.</summary>
public sealed class BundleDescriptor
{
    public const string FileName = "bundle.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The bundle's name; the folder's name when absent.</summary>
    public string? Name { get; set; }

    /// <summary>Labels given to every asset of the bundle, besides the folder's name.</summary>
    public List<string> Labels { get; set; } = new();

    /// <summary>True: the bundle ships in the package; false: it is downloaded from the content server.</summary>
    public bool Local { get; set; }

    /// <summary>False stores entries uncompressed (for content that is already compressed).</summary>
    public bool Compress { get; set; } = true;

    public static BundleDescriptor Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<BundleDescriptor>(File.ReadAllBytes(path), Options) ?? throw new ToolException($"{path} holds JSON null, expected an object");
        }
        catch (JsonException e)
        {
            throw new ToolException($"{path} is not valid: {e.Message} (expected {{\"name\", \"labels\", \"local\", \"compress\"}})", e);
        }
    }
}
