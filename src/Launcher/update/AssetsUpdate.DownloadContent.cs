using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

public static partial class AssetsUpdate
{
    /// <summary>The pending catalog list as it is stored: {"catalogs":[...]}.</summary>
    private sealed class DownloadContent
    {
        private static readonly DownloadContentJson Json = new(new JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });

        public List<string>? catalogs;

        public DownloadContent() => catalogs = new List<string>();

        /// <summary>The compact JSON text, without blanks or line breaks.</summary>
        public string ToJson() => JsonSerializer.Serialize(this, Json.DownloadContent);

        /// <summary>
        /// Overwrites the fields the text holds; a field it lacks keeps its value. Returns what is wrong when the text
        /// is not an object whose "catalogs" is an array of texts (or null), and then changes nothing.
        /// </summary>
        public string? Overwrite(string text)
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {root.ValueKind}";
                if (!root.TryGetProperty(nameof(catalogs), out var list)) return null;
                if (list.ValueKind == JsonValueKind.Null)
                {
                    catalogs = null;
                    return null;
                }
                if (list.ValueKind != JsonValueKind.Array) return $"\"{nameof(catalogs)}\" is {list.ValueKind}, expected an array of catalog ids";
                var ids = new List<string>();
                foreach (var id in list.EnumerateArray())
                {
                    if (id.ValueKind != JsonValueKind.String) return $"\"{nameof(catalogs)}\" holds {id.GetRawText()}, expected catalog ids as texts";
                    ids.Add(id.GetString()!);
                }
                catalogs = ids;
                return null;
            }
            catch (JsonException e)
            {
                return "not JSON: " + e.Message;
            }
            catch (InvalidOperationException e)
            {
                // an id whose \u escape is half a surrogate pair
                return "a catalog id is not valid Unicode: " + e.Message;
            }
        }
    }

    // Written with metadata made at compile time: the first store of the list comes in the frame an update begins,
    // and a serializer built by reflection there compiles and sets up for longer than a frame.
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(DownloadContent))]
    private sealed partial class DownloadContentJson : JsonSerializerContext;
}
