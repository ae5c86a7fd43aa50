using Engine.Text;

namespace Engine.WebView;

internal sealed partial class WebPageReader
{
    /// <summary>What a block takes from the elements around it: size, weight, inset, alignment, preformatting.</summary>
    private readonly record struct BlockStyle(float FontSize, bool Bold, float Indent, HorizontalTextAlignment Alignment, bool Preformatted);
}
