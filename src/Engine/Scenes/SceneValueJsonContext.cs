using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine.Scenes;

/// <summary>
/// Compile-time-made JSON metadata of the values a scene file commonly saves (texts, numbers, flags, colours,
/// vectors), so loading a scene emits no serializer code; other types fall back to reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(Color))]
[JsonSerializable(typeof(Vector2))]
[JsonSerializable(typeof(Vector3))]
[JsonSerializable(typeof(string[]))]
internal sealed partial class SceneValueJsonContext : JsonSerializerContext;
