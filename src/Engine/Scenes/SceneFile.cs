/*
 * Turns scene JSON into live scene objects in two phases, so that what reading rejects never
 * touches the scene. LoadText parses the text, and the Read methods walk it recursively into a
 * plan of SceneFileObject entries whose component types, members and values are already resolved
 * and converted. Build then creates the objects from that plan, adds the components, and activates
 * last. Problems found while reading travel as SceneFileError with a path into the file, and
 * LoadText rethrows them as InvalidDataException with the source name in front.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Scenes;

/// <summary>
/// Loads a scene file (JSON) into a scene: the objects with their children, each component added by its type name,
/// its saved values written (private fields included) before any creation hook runs. The whole file is checked
/// before anything is created, so a bad file leaves the scene as it was.
/// </summary>
/// <remarks>
/// The format: {"objects": [{"name": "...", "active": true, "rect": false, "position": [x, y, z],
/// "components": [{"type": "Namespace.Type, Assembly", "values": {"member": value}}], "children": [...]}]}.
/// Only "name" is required. A type is found by its assembly-qualified name, or by its full name among the
/// assemblies already loaded.
/// </remarks>
public static class SceneFile
{
    /// <summary>
    /// IncludeFields matters for value types that keep their data in public fields, such as Vector3
    /// with X, Y and Z, which the serializer skips by default. The resolvers are asked in order:
    /// the generated context first, reflection for types it does not cover.
    /// </summary>
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SceneValueJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Loads the file into the running host's scene and returns the root objects it made.</summary>
    public static IReadOnlyList<SceneObject> Load(string path) => Load(EngineHost.RequireCurrent().Scene, path);

    /// <summary>Loads the file into a scene and returns the root objects it made.</summary>
    public static IReadOnlyList<SceneObject> Load(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file lands here too, since FileNotFoundException is an IOException;
            // callers then get the same exception type for an unreadable file as for a malformed
            // one.
            throw new InvalidDataException($"scene file {path} cannot be read: {e.Message}", e);
        }
        return LoadText(scene, text, path);
    }

    /// <summary>Loads scene text; the source name appears in errors.</summary>
    public static IReadOnlyList<SceneObject> LoadText(Scene scene, string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(json);
        List<SceneFileObject> plan;
        try
        {
            // The document is disposed when this block ends, so the plan must hold converted
            // values and not elements that still point into it.
            using var document = JsonDocument.Parse(json);
            plan = ReadRoot(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"scene file {sourceName} is not valid JSON: {e.Message}", e);
        }
        catch (SceneFileError e)
        {
            // The message joins source, place and cause, for example: scene file a.json:
            // objects[0] "Hud".rect: true or false is expected, not 1.
            throw new InvalidDataException($"scene file {sourceName}: {e.Where}: {e.Message}");
        }
        return Build(scene, plan, sourceName);
    }

    /// <summary>
    /// Keys beside "objects" are ignored at this level, unlike inside an object entry, where an
    /// unknown key is an error. An empty array is valid and yields no roots.
    /// </summary>
    private static List<SceneFileObject> ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileError("(file)", "the file must hold a JSON object");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFileError("(file)", "an \"objects\" array is expected");
        return ReadObjects(objects, "objects");
    }

    /// <summary>
    /// Calls ReadObject for each element, which calls back here for "children"; the index goes into
    /// the path, so the second child of the first root is reported under children[1].
    /// </summary>
    private static List<SceneFileObject> ReadObjects(JsonElement array, string where)
    {
        var list = new List<SceneFileObject>();
        int i = 0;
        foreach (var element in array.EnumerateArray())
        {
            list.Add(ReadObject(element, $"{where}[{i}]"));
            i++;
        }
        return list;
    }

    /// <summary>
    /// The name is read before the other keys, wherever it stands in the entry, so that later
    /// errors can show it: the path objects[0] becomes objects[0] "Hud", then objects[0]
    /// "Hud".components[1]. A repeated "active", "rect" or "position" overwrites the earlier one,
    /// while repeated "components" or "children" add to the lists.
    /// </summary>
    private static SceneFileObject ReadObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new SceneFileError(where, "an object is expected");
        var result = new SceneFileObject(RequireString(element, "name", where));
        where = $"{where} \"{result.Name}\"";
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "name":
                    break;
                case "active":
                    result.Active = RequireBool(property.Value, $"{where}.active");
                    break;
                case "rect":
                    result.Rect = RequireBool(property.Value, $"{where}.rect");
                    break;
                case "position":
                    result.Position = ReadVector(property.Value, $"{where}.position");
                    break;
                case "components":
                    RequireArray(property.Value, $"{where}.components");
                    int c = 0;
                    foreach (var component in property.Value.EnumerateArray())
                        result.Components.Add(ReadComponent(component, $"{where}.components[{c++}]"));
                    break;
                case "children":
                    RequireArray(property.Value, $"{where}.children");
                    result.Children.AddRange(ReadObjects(property.Value, $"{where}.children"));
                    break;
                default:
                    throw new SceneFileError(where, $"unknown key \"{property.Name}\" (expected name, active, rect, position, components, children)");
            }
        }
        return result;
    }

    private static SceneFileComponent ReadComponent(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new SceneFileError(where, "an object is expected");
        string typeName = RequireString(element, "type", where);
        var type = ResolveType(typeName)
            ?? throw new SceneFileError(where, $"no component type \"{typeName}\" is loaded");
        // Transforms are refused because an object gets its transform on construction; the "rect"
        // key selects the kind. Abstract types could not be instantiated, and testing here reports
        // them before any object exists.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new SceneFileError(where, $"{type.FullName} is not a component type that can be added");
        var component = new SceneFileComponent(type);
        foreach (var property in element.EnumerateObject())
        {
            // Already consumed above. Anything other than "values" is rejected, so a misspelled
            // key fails instead of being dropped silently.
            if (property.Name is "type") continue;
            if (property.Name != "values") throw new SceneFileError(where, $"unknown key \"{property.Name}\" (expected type, values)");
            if (property.Value.ValueKind != JsonValueKind.Object) throw new SceneFileError($"{where}.values", "an object is expected");
            foreach (var value in property.Value.EnumerateObject())
                component.Values.Add(ReadValue(type, value, $"{where}.values.{value.Name}"));
        }
        return component;
    }

    private static SceneFileValue ReadValue(Type type, JsonProperty value, string where)
    {
        var member = FindMember(type, value.Name)
            ?? throw new SceneFileError(where, $"{type.Name} has no field or settable property \"{value.Name}\"");
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        object? converted;
        try
        {
            // Converting now, against the member's declared type, exposes a mismatch while the
            // scene is still untouched. A JSON null gives null for a reference or nullable member,
            // but fails for a plain int.
            converted = value.Value.Deserialize(memberType, ValueOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SceneFileError(where, $"{value.Value.GetRawText()} cannot be read as {memberType.Name}: {e.Message}");
        }
        return new SceneFileValue(member, converted);
    }

    /// <summary>
    /// Walks from the type up to its bases one level at a time, because reflection on a derived
    /// type does not return private members of its bases. The most derived match wins, and names
    /// are case-sensitive.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            // Readonly and const fields do not count as matches; the search goes on to a property
            // of that name, then to the base type.
            if (field != null && !field.IsInitOnly && !field.IsLiteral) return field;
            var property = t.GetProperty(name, flags);
            if (property != null && property.SetMethod != null) return property;
        }
        return null;
    }

    /// <summary>
    /// A null result becomes the caller's "no component type" error, and so does a name that
    /// Type.GetType rejects as malformed.
    /// </summary>
    private static Type? ResolveType(string name)
    {
        try
        {
            var direct = Type.GetType(name, throwOnError: false);
            if (direct != null) return direct;
        }
        catch (Exception e) when (e is FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
        // Without an assembly part, Type.GetType looks only in the calling assembly and the core
        // library, so a full name from another assembly is found here. The first loaded assembly
        // that has it wins.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var found = assembly.GetType(name, throwOnError: false);
            if (found != null) return found;
        }
        return null;
    }

    // Everything is made inactive first and activated last, so every creation hook sees the whole scene.
    private static List<SceneObject> Build(Scene scene, List<SceneFileObject> plan, string sourceName)
    {
        var made = new List<(SceneObject Object, SceneFileObject Saved)>();
        var roots = new List<SceneObject>();
        // Fills made with each parent ahead of its children, an order both loops below rely on.
        foreach (var saved in plan) roots.Add(Create(scene, saved, null, made));
        foreach (var (sceneObject, saved) in made)
        {
            foreach (var component in saved.Components)
            {
                try
                {
                    // The callback runs after the constructor and before the component is
                    // registered with the scene, so saved values replace field initializers and
                    // members absent from the file keep theirs. Values are written in file order.
                    sceneObject.AddComponent(component.Type, added =>
                    {
                        foreach (var value in component.Values) value.WriteTo(added);
                    });
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException)
                {
                    // Destroying the roots is enough, as destruction marks all descendants. A
                    // property setter that throws arrives as TargetInvocationException.
                    foreach (var root in roots) root.Destroy();
                    throw new InvalidDataException($"scene file {sourceName}: adding {component.Type.FullName} to \"{saved.Name}\" failed: {e.Message}", e);
                }
            }
        }
        // Parents come first, so an object's own components are activated before those of its
        // children. A child saved as active under an inactive parent only gets its own flag set
        // and stays inactive in the hierarchy until the parent is switched on.
        foreach (var (sceneObject, saved) in made)
            if (saved.Active) sceneObject.SetActive(true);
        return roots;
    }

    private static SceneObject Create(Scene scene, SceneFileObject saved, Transform? parent, List<(SceneObject, SceneFileObject)> made)
    {
        var sceneObject = new SceneObject(scene, saved.Name, saved.Rect);
        // Must precede adding components: on an active object, creation hooks would run inside the
        // add, before the remaining objects have their components.
        sceneObject.SetActive(false);
        if (parent != null) sceneObject.Transform.SetParent(parent);
        // Set after parenting, because a rectangle transform stores the position as an offset from
        // an anchor point in its parent's rectangle. Without a saved position the transform is
        // left as it is.
        if (saved.Position is { } position) sceneObject.Transform.LocalPosition = position;
        made.Add((sceneObject, saved));
        foreach (var child in saved.Children) Create(scene, child, sceneObject.Transform, made);
        return sceneObject;
    }

    /// <summary>
    /// Missing, non-string and empty values all give the same error. The element must already be
    /// known to be an object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string RequireString(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw new SceneFileError(where, $"a non-empty string \"{key}\" is expected");
        return value.GetString()!;
    }

    private static bool RequireBool(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SceneFileError(where, $"true or false is expected, not {value.GetRawText()}"),
    };

    private static void RequireArray(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new SceneFileError(where, "an array is expected");
    }

    private static Vector3 ReadVector(JsonElement value, string where)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. Both
        // [1, 2] and [1, "2", 3] are rejected.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new SceneFileError(where, $"three numbers [x, y, z] are expected, not {value.GetRawText()}");
        var n = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Thrown only while reading, inside LoadText's try block, so it does not escape this class.
    /// </summary>
    private sealed class SceneFileError(string where, string message) : Exception(message)
    {
        public string Where { get; } = where;
    }
}
