namespace Engine.Text;

/// <summary>The font assets a host loaded as built-in resources, closed when the host stops.</summary>
internal sealed class HostFonts : IDisposable
{
    private readonly List<FontAsset> fonts = new();

    public void Add(FontAsset font) => fonts.Add(font);

    public void Dispose()
    {
        foreach (var font in fonts) font.Dispose();
        fonts.Clear();
    }
}
