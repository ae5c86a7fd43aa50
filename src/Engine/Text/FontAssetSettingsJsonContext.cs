using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Text;

/// <summary>Compile-time-made JSON metadata of the font-asset file, read at start-up before the first frame.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(FontAssetSettings))]
internal sealed partial class FontAssetSettingsJsonContext : JsonSerializerContext;
