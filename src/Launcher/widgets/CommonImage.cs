using Engine.Resources;

namespace entry.res;

/// <summary>
/// An image widget: a built-in sprite named by a string, a given sprite or texture, or a plain colour, drawn simple,
/// sliced, filled or tiled by the toolkit's own image-type codes.
/// </summary>
public class CommonImage : BaseUI
{
    public static int Image_Type_Simple = 0;
    public static int Image_Type_Sliced = 1;
    public static int Image_Type_Filled = 2;
    public static int Image_Type_Tiled = 3;
    public static int Image_FillMethod_Radial360 = 4;
    public static int Image_FillOrigin_Left = 3;
    public static int Image_FillOrigin_Top = 2;
    public static int Image_FillOrigin_Right = 1;
    public static int Image_FillOrigin_Bottom = 0;

    private Image? m_Image;
    private string? address;
    private int imageType;

    /// <summary>Called with the address and the sprite when a named load succeeds.</summary>
    public Action<string, Sprite>? loadCompleteEventFun;

    /// <summary>The last uniform scale given to <see cref="SetScale"/>.</summary>
    public float NormalScale;

    public CommonImage() => NormalScale = 1f;

    /// <summary>The image on the widget's own object; none before creation and after <see cref="DisposeAll"/>.</summary>
    public Image? image => m_Image;

    /// <summary>Builds the widget and takes or adds its image; nothing else.</summary>
    public override void Create()
    {
        base.Create();
        TakeOrAddImage();
    }

    /// <summary>Builds the widget at a size and loads a built-in sprite by name into it; an empty name leaves a white rectangle.</summary>
    public void Create(string address, float width, float height, int imageType)
    {
        base.Create();
        TakeOrAddImage();
        SetWidth(width);
        SetHeight(height);
        this.address = address;
        this.imageType = imageType;
        SetTexture(address);
    }

    /// <summary>Builds the widget showing a sprite at the sprite's native size.</summary>
    public void CreateBySprite(Sprite? tmpSprite)
    {
        base.Create();
        var shown = TakeOrAddImage();
        shown.Sprite = tmpSprite;
        shown.Type = ImageType.Simple;
        shown.SetNativeSize();
    }

    /// <summary>Builds the widget as a rectangle of a colour (its alpha stays 1); the size is set only when both sides are above 0.</summary>
    public void CreateByColor(Color color, float width, float height)
    {
        base.Create();
        TakeOrAddImage();
        SetColor(color);
        if (width > 0 && height > 0)
        {
            SetWidth(width);
            SetHeight(height);
        }
    }

    /// <summary>
    /// Loads a built-in sprite by name: the image turns transparent while it loads and shows the sprite at alpha 1
    /// when it arrives, unless a newer request came first. An empty name changes nothing.
    /// </summary>
    public void SetTexture(string? address)
    {
        if (string.IsNullOrEmpty(address)) return;
        if (Component.Exists(m_Image)) m_Image.Color = m_Image.Color.WithAlpha(0f);
        this.address = address;
        string requested = address;
        Utils.LoadSprite(requested, sprite => OnSpriteLoaded(requested, sprite));
    }

    private void OnSpriteLoaded(string requested, Sprite? sprite)
    {
        if (sprite == null)
        {
            Log.Error("Failed to load normal sprite.");
            return;
        }
        if (!string.Equals(address, requested, StringComparison.Ordinal) || !Component.Exists(m_Image)) return;
        m_Image.Sprite = sprite;
        m_Image.Type = ImageTypeOf(imageType);
        m_Image.Color = m_Image.Color.WithAlpha(1f);
        loadCompleteEventFun?.Invoke(requested, sprite);
    }

    /// <summary>Shows a whole texture as a new sprite pivoted at its centre; type, colour and size stay.</summary>
    public void SetTexture(Texture? texture)
    {
        if (texture == null) return;
        TakeOrAddImage().Sprite = Sprite.FromTexture(texture.Name, texture, default, new Vector2(0.5f, 0.5f));
    }

    public void SetLoadCompleteEventFun(Action<string, Sprite>? eventFun) => loadCompleteEventFun = eventFun;

    /// <summary>Shows a sprite at a size.</summary>
    public void SetSprite(Sprite? tmpSprite, float width, float height)
    {
        TakeOrAddImage().Sprite = tmpSprite;
        SetWidth(width);
        SetHeight(height);
    }

    /// <summary>The image's red, green and blue from the colour; its alpha stays.</summary>
    public void SetColor(Color color)
    {
        if (!Component.Exists(m_Image)) return;
        m_Image.Color = new Color(color.R, color.G, color.B, m_Image.Color.A);
    }

    /// <summary>The image's red, green and blue from 0xRRGGBB; its alpha stays.</summary>
    public void SetColor(int color) => SetColor(Utils.HexToColor(color));

    /// <summary>Draws the image by an image-type code; the code is not stored.</summary>
    public void SetImageType(int imageType)
    {
        if (Component.Exists(m_Image)) m_Image.Type = ImageTypeOf(imageType);
    }

    /// <summary>Sets up a radial fill, only on an image created filled and only for the radial 360 method.</summary>
    public void SetFilledProperties(int tmpFillMethod, int tmpFillOrigin)
    {
        if (imageType != Image_Type_Filled || tmpFillMethod != Image_FillMethod_Radial360 || !Component.Exists(m_Image)) return;
        m_Image.FillMethod = FillMethod.Radial360;
        if (tmpFillOrigin == Image_FillOrigin_Left) m_Image.FillOrigin = FillOrigin.Left;
        else if (tmpFillOrigin == Image_FillOrigin_Top) m_Image.FillOrigin = FillOrigin.Top;
        else if (tmpFillOrigin == Image_FillOrigin_Right) m_Image.FillOrigin = FillOrigin.Right;
        else m_Image.FillOrigin = FillOrigin.Bottom;
    }

    /// <summary>The fill amount, clamped to 0..1, on an image created filled.</summary>
    public void SetFilledAmount(float tmpFillAmount)
    {
        if (!Component.Exists(m_Image) || imageType != Image_Type_Filled) return;
        m_Image.FillAmount = Math.Clamp(tmpFillAmount, 0f, 1f);
    }

    /// <summary>Whether the image takes touches.</summary>
    public void SetRaycastTarget(bool flag)
    {
        if (Component.Exists(m_Image)) m_Image.RaycastTarget = flag;
    }

    /// <summary>A uniform scale, remembered in <see cref="NormalScale"/>.</summary>
    public void SetScale(float scale)
    {
        NormalScale = scale;
        SetScaleX(scale);
        SetScaleY(scale);
    }

    /// <summary>Turns the widget in its plane by degrees.</summary>
    public void SetRotation(float rotation)
    {
        if (!Component.Exists(m_Image) || rectTransform == null) return;
        rectTransform.LocalEulerAngles = new Vector3(0f, 0f, rotation);
    }

    /// <summary>
    /// Destroys the shown sprite's texture, whoever else shares it (every sprite of it stops drawing; a later load of
    /// its name reads a new texture), and destroys the image component; the object and the widget stay.
    /// </summary>
    public void DisposeAll()
    {
        if (!Component.Exists(m_Image)) return;
        // the texture goes outright, so every sprite that shares it stops drawing and a new load reads it afresh
        if (m_Image.Sprite is { } sprite) sprite.Texture.Destroy();
        m_Image.Destroy();
        m_Image = null;
    }

    private Image TakeOrAddImage()
    {
        if (!Component.Exists(m_Image)) m_Image = SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        return m_Image;
    }

    // the codes are compared by their current values, filled first
    private static ImageType ImageTypeOf(int code)
    {
        if (code == Image_Type_Filled) return ImageType.Filled;
        if (code == Image_Type_Sliced) return ImageType.Sliced;
        if (code == Image_Type_Tiled) return ImageType.Tiled;
        return ImageType.Simple;
    }

    internal static void ResetStatics()
    {
        Image_Type_Simple = 0;
        Image_Type_Sliced = 1;
        Image_Type_Filled = 2;
        Image_Type_Tiled = 3;
        Image_FillMethod_Radial360 = 4;
        Image_FillOrigin_Left = 3;
        Image_FillOrigin_Top = 2;
        Image_FillOrigin_Right = 1;
        Image_FillOrigin_Bottom = 0;
    }
}
