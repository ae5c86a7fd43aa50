/*
 * Turns the JSON beside built-in resources into checked strings, numbers, vectors and colours for
 * the material, sprite and atlas loaders. A loader parses the file, calls RequireObject on an
 * element, then reads its keys; the order matters because a key lookup on a non-object throws
 * InvalidOperationException, which those loaders do not catch. Wrong values raise FormatException,
 * which the loaders turn into a warning and a none result.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Resources;

/// <summary>Reads the small JSON files of the built-in resources; a wrong value fails with what was expected.</summary>
internal static class ResourceJson
{
    /// <summary>
    /// The caller owns the document and must dispose it, and elements taken from it cannot be read
    /// afterwards.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        return JsonDocument.Parse(File.ReadAllBytes(file), options);
    }

    public static void RequireObject(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} must be a JSON object, got {element.ValueKind}");
    }

    public static string? OptionalString(JsonElement obj, string key)
    {
        // An absent key and an explicit null both count as not given, so callers apply their own
        // default.
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" must be a string, got {value.ValueKind}");
        return value.GetString();
    }

    public static float? OptionalFloat(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return Number(value, key);
    }

    public static float Number(JsonElement value, string what)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. A value
        // beyond the float range, such as 1e39, is refused too.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new FormatException($"\"{what}\" must be a finite number, got {Describe(value)}");
        return f;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, or none when the key is absent.</summary>
    public static float[]? OptionalNumbers(JsonElement obj, string key, int count)
    {
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return Numbers(value, key, count, count);
    }

    public static float[] Numbers(JsonElement value, string what, int min, int max)
    {
        string expected = min == max ? $"{min}" : $"{min} to {max}";
        // GetArrayLength throws on other kinds, so the kind test has to come first.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            throw new FormatException($"\"{what}\" must be an array of {expected} numbers, got {Describe(value)}");
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray()) result[i++] = Number(item, what);
        return result;
    }

    /// <summary>A sprite border: left, bottom, right, top pixels, none negative, fitting the picture.</summary>
    public static Vector4 Border(JsonElement obj, float width, float height)
    {
        var b = OptionalNumbers(obj, "border", 4);
        if (b == null) return default;
        if (b.Any(v => v < 0)) throw new FormatException($"\"border\" values must not be negative, got [{string.Join(", ", b)}]");
        // The order is left, bottom, right, top, so 0 and 2 share the width, 1 and 3 the height.
        // On a width of 10, left 6 and right 4 fit exactly; left 6 and right 5 are refused.
        if (b[0] + b[2] > width || b[1] + b[3] > height)
            throw new FormatException($"\"border\" [{string.Join(", ", b)}] does not fit a {width} x {height} picture");
        return new Vector4(b[0], b[1], b[2], b[3]);
    }

    public static Vector2? Pivot(JsonElement obj)
    {
        var p = OptionalNumbers(obj, "pivot", 2);
        return p == null ? null : new Vector2(p[0], p[1]);
    }

    public static float PixelsPerUnit(JsonElement obj, float fallback)
    {
        float ppu = OptionalFloat(obj, "pixelsPerUnit") ?? fallback;
        // The check runs after the fallback is applied, so it covers both sources.
        if (ppu <= 0) throw new FormatException($"\"pixelsPerUnit\" must be positive, got {ppu.ToString(CultureInfo.InvariantCulture)}");
        return ppu;
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static Color Color(JsonElement value, string what)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString() ?? "";
            string hex = text.StartsWith('#') ? text[1..] : "";
            // The length test keeps short forms such as "#FFF" from parsing as a small number;
            // text without "#" became empty above and fails here as well.
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                // Makes room for an opaque alpha: "#FF8000" parses to 0x00FF8000 and becomes
                // 0xFF8000FF, so both forms unpack alike below.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                return Engine.Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw new FormatException($"\"{what}\" must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], got \"{text}\"");
        }
        var c = Numbers(value, what, 3, 4);
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    /// <summary>
    /// Scalars get their kind in front, so the text "5" reads as String "5" and not as a number.
    /// </summary>
    private static string Describe(JsonElement value) =>
        value.ValueKind is JsonValueKind.Array or JsonValueKind.Object ? value.GetRawText() : $"{value.ValueKind} {value.GetRawText()}";
}
