using System.Text.Json;

namespace Engine.Content;

/// <summary>The JSON form of the content files: camel-case names, indented, nulls left out.</summary>
internal static class ContentJson
{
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
}
