using Engine.Resources;
using Engine.Text;

namespace entry.utils;

public static partial class Utils
{
    private const string PureColorMaterialPath = "ColorPicMeterial";
    /// <summary>The built-in font asset of the launcher's texts.</summary>
    internal const string StaticFontPath = APP_FONTS_RES_PATH + "Siyuan_Dynmaic_SDF";

    /// <summary>The font of the launcher's texts, loaded at the standard start-up; first choice of the text widget.</summary>
    public static FontAsset? FONT_STATIC_ASSET;

    /// <summary>A font the downloaded game may set; second choice of the text widget.</summary>
    public static FontAsset? FONT_ASSET;

    /// <summary>
    /// Loads a launch picture by name from the variant's folder and calls back at once with it, or with none when the
    /// name is empty or no such picture exists.
    /// </summary>
    public static void LoadSprite(string? name, Action<Sprite?>? callback)
    {
        Sprite? sprite = null;
        if (!string.IsNullOrEmpty(name))
        {
            string folder = IsXiaoChengXuGameName() ? XCX_LAUNCH_RES_PATH : APP_LAUNCH_RES_PATH;
            sprite = BuiltinResources.LoadSprite(folder + name);
        }
        callback?.Invoke(sprite);
    }

    /// <summary>Loads the pure-colour material of the pop-up frame; none when it is missing.</summary>
    public static void LoadPureColorMaterial() => GameLauncherUtil.PureColorPic_Meterial = BuiltinResources.LoadMaterial(PureColorMaterialPath);

    /// <summary>Loads the launcher's font asset; none when it is missing.</summary>
    public static void LoadFontStaticAsset() =>
        // the engine's default font is that very resource (FontAsset.DefaultResourcePath), loaded once per host
        FONT_STATIC_ASSET = DefaultFont.Get();
}
