/*
 * Turns picture files into textures, sprites and atlases, caching each result by type and path, so
 * one path can hold all three. LoadSprite and LoadAtlas both get their pixels from LoadTexture and
 * so share its cached texture; destroying that texture makes their cached results count as
 * missing, and the next load builds new ones. Sprite settings and atlas rectangles come from JSON
 * beside the picture. Failures are logged and return null without being cached.
 */
using System.Text.Json;
using Engine.Logging;
using StbImageSharp;

namespace Engine.Resources;

public sealed partial class ResourceLibrary
{
    /// <summary>A texture from a PNG or JPEG picture, or none.</summary>
    public Texture? LoadTexture(string path)
    {
        // A destroyed texture stays in the cache, so a hit alone is not enough; the reload
        // replaces the entry.
        if (TryCached(path, out Texture cached) && Texture.Exists(cached)) return cached;
        if (!IsValid(path, out _)) return null;
        string? file = ResolveFile(path, PictureExtensions);
        if (file == null)
        {
            Warn(path, "picture", $"no {string.Join(", ", PictureExtensions)} file in {Root}");
            return null;
        }
        Texture texture;
        try
        {
            // Four channels are forced because the Texture constructor demands width * height * 4
            // bytes for Rgba32: a 2 x 2 picture must give 16, even from a file without alpha.
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            texture = new Texture(NameOf(path), image.Width, image.Height, TextureFormat.Rgba32, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damaged files with several exception types
            Warn(path, "picture", $"{file} could not be decoded: {e.Message}");
            return null;
        }
        return Cached(path, texture);
    }

    /// <summary>A sprite from a picture and its optional sidecar (path + ".json": border, pivot, pixelsPerUnit), or none.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (TryCached(path, out Sprite cached) && Sprite.Exists(cached)) return cached;
        // LoadTexture checks the path and logs its own failures, so null is passed on without a
        // second warning.
        var texture = LoadTexture(path);
        if (texture == null) return null;
        // the sidecar is "name.json"; "name.png.json" is accepted too
        string? pictureFile = ResolveFile(path, PictureExtensions);
        // For "ui/hero" with a PNG this tries ui/hero.json, then ui/hero.png.json; with neither,
        // the sprite gets no border, a centred pivot and 100 pixels per unit.
        string? sidecar = ResolveFile(path, ".json")
            ?? (pictureFile != null && File.Exists(pictureFile + ".json") ? pictureFile + ".json" : null);
        Sprite sprite;
        try
        {
            if (sidecar == null)
            {
                sprite = Sprite.FromTexture(NameOf(path), texture);
            }
            else
            {
                using var json = ResourceJson.Parse(sidecar);
                var root = json.RootElement;
                ResourceJson.RequireObject(root, "the sidecar");
                sprite = Sprite.FromTexture(NameOf(path), texture, ResourceJson.Border(root, texture.Width, texture.Height),
                    ResourceJson.Pivot(root), ResourceJson.PixelsPerUnit(root, 100f));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            // A bad sidecar costs only the sprite: the texture is already cached and stays usable.
            Warn(path, "sprite", $"{sidecar}: {e.Message}");
            return null;
        }
        return Cached(path, sprite);
    }

    /// <summary>
    /// An atlas: the picture at the path and path + ".json" listing its sprites
    /// ({"pixelsPerUnit": N, "sprites": [{"name", "rect": [x, y-from-top, w, h], "border", "pivot"}]}), or none.
    /// </summary>
    public SpriteAtlas? LoadAtlas(string path)
    {
        if (TryCached(path, out SpriteAtlas cached) && SpriteAtlas.Exists(cached)) return cached;
        if (!IsValid(path, out _)) return null;
        string? listFile = ResolveFile(path, ".json");
        if (listFile == null)
        {
            Warn(path, "sprite atlas", $"no .json list of sprites in {Root}");
            return null;
        }
        // Fetched only after the list is found, so a missing list costs no decoding.
        var texture = LoadTexture(path);
        if (texture == null) return null;
        SpriteAtlas atlas;
        try
        {
            atlas = new SpriteAtlas(NameOf(path), ReadAtlasSprites(listFile, texture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Warn(path, "sprite atlas", $"{listFile}: {e.Message}");
            return null;
        }
        return Cached(path, atlas);
    }

    /// <summary>
    /// Cuts the sprites in list order, all on the same texture. One bad entry throws and rejects
    /// the whole atlas; LoadAtlas logs the message.
    /// </summary>
    private static List<Sprite> ReadAtlasSprites(string listFile, Texture texture)
    {
        using var json = ResourceJson.Parse(listFile);
        var root = json.RootElement;
        ResourceJson.RequireObject(root, "the atlas list");
        // Serves as the fallback for each entry, as 100 does here for the list.
        float atlasPpu = ResourceJson.PixelsPerUnit(root, 100f);
        if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"sprites\" must be an array of {\"name\", \"rect\"} objects");
        var sprites = new List<Sprite>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            ResourceJson.RequireObject(entry, $"sprites[{index}]");
            string name = ResourceJson.OptionalString(entry, "name") ?? throw new FormatException($"sprites[{index}] has no \"name\"");
            if (!entry.TryGetProperty("rect", out var rectValue)) throw new FormatException($"sprite \"{name}\" has no \"rect\"");
            var r = ResourceJson.Numbers(rectValue, "rect", 4, 4);
            // A rectangle may touch the picture's edge but not cross it: in a 64 x 64 picture [48,
            // 0, 16, 16] passes as 48 + 16 = 64, while [50, 0, 16, 16] gives 66 and throws. Empty
            // sizes are refused too.
            if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
                throw new FormatException($"sprite \"{name}\" rect [{string.Join(", ", r)}] lies outside the {texture.Width} x {texture.Height} picture");
            sprites.Add(new Sprite(name, texture, new Rect(r[0], r[1], r[2], r[3]), ResourceJson.Border(entry, r[2], r[3]),
                ResourceJson.Pivot(entry), ResourceJson.PixelsPerUnit(entry, atlasPpu)));
            index++;
        }
        return sprites;
    }

    private static void Warn(string path, string kind, string reason) => Log.Warning($"built-in {kind} \"{path}\" could not be loaded: {reason}");
}
