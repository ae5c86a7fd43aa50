using Engine.Logging;
using Engine.Resources;

namespace Engine.Text;

/// <summary>
/// The running host's default font: the built-in font asset <see cref="FontAsset.DefaultResourcePath"/>, loaded
/// on first use. A failed load is logged once and leaves texts without a font.
/// </summary>
public sealed class DefaultFont
{
    private FontAsset? font;
    private bool tried;

    /// <summary>The running host's default font, or none when it cannot be loaded (or no host runs).</summary>
    public static FontAsset? Get() => EngineHost.Current?.GetService(_ => new DefaultFont()).Font;

    /// <summary>The font, loading it on first use.</summary>
    public FontAsset? Font
    {
        get
        {
            if (tried) return font;
            tried = true;
            font = BuiltinResources.Load<FontAsset>(FontAsset.DefaultResourcePath);
            if (font == null) Log.Error($"the default font \"{FontAsset.DefaultResourcePath}\" could not be loaded: texts without a font draw nothing");
            return font;
        }
    }
}
