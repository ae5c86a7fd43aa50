/*
 * Loads materials from JSON files below the resources folder and shares them through the library's
 * cache. LoadMaterial looks in the cache, checks the path, finds the file and has ReadMaterial
 * build the object. A finished material is cached; a failure is logged and gives null, and since
 * nothing is stored then, the next call tries again.
 */
using System.Text.Json;
using Engine.Logging;

namespace Engine.Resources;

public sealed partial class ResourceLibrary
{
    /// <summary>
    /// A material from path + ".json" ({"shader": name, "floats": {name: number}, "colors": {name: [r, g, b, a] or "#RRGGBBAA"}}),
    /// or none. The cached instance is shared; a component that changes it takes a copy first.
    /// </summary>
    public Material? LoadMaterial(string path)
    {
        if (TryCached(path, out Material cached)) return cached;
        // IsValid has already logged the reason; going on would repeat it through ResolveFile and
        // add a misleading missing-file warning.
        if (!IsValid(path, out _)) return null;
        string? file = ResolveFile(path, ".json");
        if (file == null)
        {
            Warn(path, "material", $"no .json file in {Root}");
            return null;
        }
        Material material;
        try
        {
            material = ReadMaterial(NameOf(path), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Warn(path, "material", $"{file}: {e.Message}");
            return null;
        }
        return Cached(path, material);
    }

    /// <summary>
    /// Throws FormatException for a missing or blank shader, which LoadMaterial turns into a
    /// warning, so a half-read material is never returned.
    /// </summary>
    private static Material ReadMaterial(string name, string file)
    {
        using var json = ResourceJson.Parse(file);
        var root = json.RootElement;
        ResourceJson.RequireObject(root, "the material");
        string? shader = ResourceJson.OptionalString(root, "shader");
        if (string.IsNullOrWhiteSpace(shader)) throw new FormatException("\"shader\" must name the material's shader");
        var material = new Material(ResourceJson.OptionalString(root, "name") ?? name, shader);
        if (root.TryGetProperty("floats", out var floats))
        {
            ResourceJson.RequireObject(floats, "\"floats\"");
            // A name listed twice keeps its last value, since SetFloat overwrites.
            foreach (var property in floats.EnumerateObject()) material.SetFloat(property.Name, ResourceJson.Number(property.Value, property.Name));
        }
        if (root.TryGetProperty("colors", out var colors))
        {
            ResourceJson.RequireObject(colors, "\"colors\"");
            foreach (var property in colors.EnumerateObject()) material.SetColor(property.Name, ResourceJson.Color(property.Value, property.Name));
        }
        return material;
    }
}
