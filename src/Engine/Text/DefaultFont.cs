using Engine.Logging;

namespace Engine.Text;

/// <summary>
/// The running host's default font: the shipped font asset, loaded on first use from the built-in resources and
/// closed with the host. A failed load is logged once and leaves texts without a font.
/// </summary>
public sealed class DefaultFont : IDisposable
{
    private FontAsset? font;
    private bool tried;

    private DefaultFont(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>The running host's default font, or none when it cannot be loaded (or no host runs).</summary>
    public static FontAsset? Get() => EngineHost.Current?.GetService(h => new DefaultFont(h)).Font;

    /// <summary>The font, loading it on first use.</summary>
    public FontAsset? Font
    {
        get
        {
            if (tried) return font;
            tried = true;
            string path = Path.Combine(Host.App.ResourcesPath, FontAsset.DefaultResourcePath + ".json");
            try
            {
                font = FontAsset.Load(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"the default font \"{FontAsset.DefaultResourcePath}\" could not be loaded: {e.Message}");
            }
            return font;
        }
    }

    public void Dispose()
    {
        font?.Dispose();
        font = null;
    }
}
