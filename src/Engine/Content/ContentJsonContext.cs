using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Content;

/// <summary>
/// Compile-time-made JSON metadata of the content files, so reading a catalog at start-up neither compiles nor
/// emits serializer code: camel-case names, indented, nulls left out, nullable annotations respected.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(CachedCatalog))]
[JsonSerializable(typeof(ContentSettings))]
[JsonSerializable(typeof(CatalogData))]
[JsonSerializable(typeof(BundleManifest))]
[JsonSerializable(typeof(PartialDownload))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
