using System.Text.Json.Serialization;

namespace entry.utils;

/// <summary>
/// The launcher's JSON types read and written at compile-time-made metadata, so the launch compiles and emits no
/// serializer code at run time: the packaged configuration and the code assembly list, with public fields.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(List<AssemblyInfo>))]
internal sealed partial class LauncherJsonContext : JsonSerializerContext;
