using System.Text.Json;

namespace Engine.Content;

/// <summary>The JSON form of the content files: camel-case names, indented (catalogs compact), nulls left out.</summary>
internal static class ContentJson
{
    private static readonly JsonSerializerOptions Compact = new(ContentJsonContext.Default.Options) { WriteIndented = false };

    public static JsonSerializerOptions Options => ContentJsonContext.Default.Options;

    /// <summary>Reads a JSON document of T, naming the source and the fault when it is not one.</summary>
    public static T Read<T>(ReadOnlySpan<byte> json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException($"{source} holds JSON null, expected an object");
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source} is not valid: {e.Message}", e);
        }
    }

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Without indentation or line breaks: for files whose size grows with the content, such as catalogs.</summary>
    public static byte[] WriteCompact<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Compact);
}
