using System.Numerics;

namespace Engine.Resources;

/// <summary>
/// A picture: a rectangle of a texture (in texture pixels, y down from the top-left), a border for slicing
/// (left, bottom, right, top, in pixels), a pivot (0..1, y up) and the pixels that make one stage unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect textureRect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        TextureRect = textureRect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite FromTexture(string name, Texture texture, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100f) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border, pivot, pixelsPerUnit);

    public string Name { get; set; }

    public Texture Texture { get; }

    public Rect TextureRect { get; }

    /// <summary>Left, bottom, right, top border in pixels; zero when the sprite is not sliced.</summary>
    public Vector4 Border { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public float Width => TextureRect.Width;

    public float Height => TextureRect.Height;

    /// <summary>True once released, or once its texture was destroyed; a destroyed sprite draws nothing.</summary>
    public bool IsDestroyed => released || Texture.IsDestroyed;

    private bool released;

    public void Destroy() => released = true;

    /// <summary>A copy under another name sharing the texture.</summary>
    public Sprite Copy(string name) => new(name, Texture, TextureRect, Border, Pivot, PixelsPerUnit);

    /// <summary>None or destroyed is false.</summary>
    public static bool Exists(Sprite? sprite) => sprite != null && !sprite.IsDestroyed;

    /// <summary>Texture coordinates (0..1, y down) of a point given in sprite pixels from its lower-left corner.</summary>
    public Vector2 UvAt(float x, float y) =>
        new((TextureRect.X + x) / Texture.Width, (TextureRect.Y + TextureRect.Height - y) / Texture.Height);
}
