using System.Numerics;
using Engine.Render;
using Engine.Resources;
using Engine.UI;

namespace Engine.Text;

public sealed partial class SdfText
{
    /// <summary>The underline's top below the baseline and its thickness, in ems.</summary>
    private const float UnderlineOffset = 0.11f;
    private const float UnderlineThickness = 0.055f;

    private readonly List<(int Page, bool Synthetic, int Index, AtlasGlyph Glyph)> drawOrder = new();
    private static readonly Comparison<(int Page, bool Synthetic, int Index, AtlasGlyph Glyph)> ByPageAndWeight =
        (a, b) => a.Page != b.Page ? a.Page.CompareTo(b.Page) : a.Synthetic != b.Synthetic ? a.Synthetic.CompareTo(b.Synthetic) : a.Index.CompareTo(b.Index);
    private Matrix4x4? lastLocalToPixels;

    /// <summary>
    /// The shader parameters of this text's glyphs: edge, extra softness (none: the shader smooths over the
    /// on-screen change of the distance), outline width and bold dilation, in atlas values.
    /// </summary>
    public Vector4 ShaderParameters(bool syntheticBold)
    {
        var font = ResolvedFont;
        if (font == null) return new Vector4(0.5f, 0f, 0f, 0f);
        var settings = font.Settings;
        // atlas values run from 1 inside to 0 outside across twice the spread, in atlas pixels
        float valuePerEm = settings.SamplingSize / (2f * settings.Spread);
        float outline = Math.Clamp(FontMaterial.GetFloat(FontAsset.OutlineWidthProperty), 0f, settings.MaxOutlineWidth) * valuePerEm;
        float dilation = syntheticBold ? FontAsset.SyntheticBoldDilation * valuePerEm : 0f;
        return new Vector4(0.5f, 0f, outline, dilation);
    }

    protected internal override void Draw(GraphicDrawContext context)
    {
        lastLocalToPixels = context.LocalToPixels;
        var font = ResolvedFont;
        if (font == null || TextCharacters.IsEmpty) return;
        var layout = Layout;
        font.ApplyReadyGlyphs();
        var pages = font.Atlas.Pages;
        var outlineColor = FontMaterial.GetColor(FontAsset.OutlineColorProperty, Color.Black);
        // the same for every glyph of a weight: worked out once a draw, not once a glyph
        var regularParameters = ShaderParameters(syntheticBold: false);
        var syntheticParameters = ShaderParameters(syntheticBold: true);

        drawOrder.Clear();
        var characters = layout.Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            var placed = characters[i];
            if (!placed.IsVisible) continue;
            if (font.GetGlyph(placed.Glyph.Key) is not { } glyph)
            {
                // a glyph that could not be made is left out for good, not waited for
                if (!font.IsSettled(placed.Glyph.Key)) context.Incomplete = true;
                continue;
            }
            if (glyph.IsEmpty) continue;
            drawOrder.Add((glyph.Page, placed.Glyph.SyntheticBold, i, glyph));
        }
        // one batch per page and weight
        drawOrder.Sort(ByPageAndWeight);
        foreach (var (page, synthetic, index, glyph) in drawOrder)
        {
            var placed = characters[index];
            var texture = pages[page];
            // a disposed font's atlas is gone: its text draws nothing, as a destroyed texture's sprites
            if (!Texture.Exists(texture)) continue;
            var style = new DrawStyle(texture, ShaderKind.SdfText, synthetic ? syntheticParameters : regularParameters, default, outlineColor);
            float width = glyph.EmWidth * fontSize;
            float height = glyph.EmHeight * fontSize;
            float left = placed.X + glyph.Left * fontSize;
            float top = placed.Baseline + glyph.Top * fontSize;
            float size = texture.Width;
            var uvMin = new Vector2(glyph.X / size, (glyph.Y + glyph.Height) / size);
            var uvMax = new Vector2((glyph.X + glyph.Width) / size, glyph.Y / size);
            context.AddRect(new Rect(left, top - height, width, height), uvMin, uvMax, ColorOf(placed.Character), style);
        }
        DrawUnderlines(context, layout);
    }

    private Color ColorOf(TextCharacter character)
    {
        var own = Color;
        if (character.Color is not { } tag) return own;
        return new Color(tag.R, tag.G, tag.B, tag.A * own.A);
    }

    // one bar per run of underlined, shown characters of one colour on one line
    private void DrawUnderlines(GraphicDrawContext context, TextLayout layout)
    {
        var style = DrawStyle.Plain(null);
        var characters = layout.Characters;
        int runStart = -1;
        for (int i = 0; i <= characters.Count; i++)
        {
            bool inRun = i < characters.Count && characters[i].Shown && characters[i].Character.Underline && !characters[i].Character.IsLineBreak;
            if (runStart >= 0 && (!inRun || characters[i].Line != characters[runStart].Line || ColorOf(characters[i].Character) != ColorOf(characters[runStart].Character)))
            {
                var first = characters[runStart];
                var last = characters[i - 1];
                float top = first.Baseline - UnderlineOffset * fontSize;
                float thickness = UnderlineThickness * fontSize;
                var bar = new Rect(first.X, top - thickness, last.X + last.Advance - first.X, thickness);
                context.AddRect(bar, Vector2.Zero, Vector2.One, ColorOf(first.Character), style);
                runStart = -1;
            }
            if (inRun && runStart < 0) runStart = i;
        }
    }
}
