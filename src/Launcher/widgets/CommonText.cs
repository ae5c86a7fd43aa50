using Engine.Resources;
using Engine.Text;

namespace entry.res;

/// <summary>
/// A label on the signed-distance-field text component with a content size fitter, an outline, a line-spacing
/// conversion and a line-count estimate.
/// </summary>
public class CommonText : BaseUI
{
    private SdfText? m_Text;
    private ContentSizeFitter? m_contentSizeFitter;

    /// <summary>The text component; owners set the string, size, colour and alignment through it.</summary>
    public SdfText? text => m_Text;

    /// <summary>The content size fitter; both modes start unconstrained.</summary>
    public ContentSizeFitter? contentSizeFitter => m_contentSizeFitter;

    /// <summary>Builds the label: the text component in the launcher's font (else the game's, else the default), line spacing 1, and a fitter.</summary>
    public override void Create()
    {
        base.Create();
        m_Text = SceneObject.GetComponent<SdfText>() ?? SceneObject.AddComponent<SdfText>();
        if (Utils.FONT_STATIC_ASSET != null) m_Text.Font = Utils.FONT_STATIC_ASSET;
        else if (Utils.FONT_ASSET != null) m_Text.Font = Utils.FONT_ASSET;
        m_Text.LineSpacing = 1f;
        m_contentSizeFitter = SceneObject.GetComponent<ContentSizeFitter>() ?? SceneObject.AddComponent<ContentSizeFitter>();
    }

    /// <summary>Gives the text a material of its own with an outline of 0xRRGGBB and a width in stage units.</summary>
    public void SetOutline(int color, float width)
    {
        if (m_Text == null) return;
        var material = new Material(m_Text.FontMaterial);
        material.SetColor(FontAsset.OutlineColorProperty, Utils.HexToColor(color));
        // the material holds the width in ems; a text of no size has no outline to show
        material.SetFloat(FontAsset.OutlineWidthProperty, m_Text.FontSize > 0 ? width / m_Text.FontSize : 0f);
        m_Text.FontMaterial = material;
    }

    /// <summary>
    /// Sets the outline width to 0 on the text's own material. A text drawn with its font's shared material gets a
    /// copy without the outline, so the other texts of that font keep theirs.
    /// </summary>
    public void ClearOutline()
    {
        if (m_Text == null) return;
        if (m_Text.Material is { } own)
        {
            own.SetFloat(FontAsset.OutlineWidthProperty, 0f);
            return;
        }
        var shared = m_Text.FontMaterial;
        if (shared.GetFloat(FontAsset.OutlineWidthProperty) == 0f) return;
        var plain = new Material(shared);
        plain.SetFloat(FontAsset.OutlineWidthProperty, 0f);
        m_Text.FontMaterial = plain;
    }

    /// <summary>An estimate of the number of lines from the preferred height, the font size and the line spacing.</summary>
    public int GetNumLines() => m_Text == null ? 0 : EstimateLineCount(m_Text);

    private static int EstimateLineCount(SdfText text) => EstimateLineCount(text.PreferredHeight, text.FontSize, text.LineSpacing);

    // h the preferred height, f the font size, l the line-spacing value; a text of no size counts as one line
    internal static int EstimateLineCount(float h, float f, float l)
    {
        float r = MathF.Round(h, MidpointRounding.ToEven);
        if (f >= r || f <= 0) return 1;
        float s = l == 0 ? f : f * l;
        return (int)MathF.Ceiling((h + s) / (f + s));
    }

    /// <summary>Line spacing given in stage units, stored as value ÷ font size + 1.</summary>
    public void SetLineSpacing(float lineSpacing)
    {
        if (m_Text == null || m_Text.FontSize <= 0) return;
        m_Text.LineSpacing = lineSpacing / m_Text.FontSize + 1f;
    }

    /// <summary>(line spacing − 1) × font size: 0 after creation.</summary>
    public float GetLineSpacing() => m_Text == null ? 0f : (m_Text.LineSpacing - 1f) * m_Text.FontSize;

    /// <summary>The text colour's alpha; the canvas group and the stored alpha stay.</summary>
    public new void SetAlpha(float alpha)
    {
        if (m_Text != null) m_Text.Color = m_Text.Color.WithAlpha(alpha);
    }

    /// <summary>The text colour's alpha.</summary>
    public new float GetAlpha() => m_Text?.Color.A ?? 0f;

    /// <summary>Destroys the widget's object.</summary>
    public void DestroySelf() => SceneObject.Destroy();

    /// <summary>True wraps and lets the text run past the rectangle; false stops wrapping and leaves the overflow mode.</summary>
    public void SetMultiLine(bool flg)
    {
        if (m_Text == null) return;
        m_Text.WordWrapping = flg;
        if (flg) m_Text.OverflowMode = TextOverflowMode.Overflow;
    }

    /// <summary>The text's preferred width.</summary>
    public float GetTextWidth() => m_Text?.PreferredWidth ?? 0f;

    /// <summary>The text's preferred height.</summary>
    public float GetTextHeight() => m_Text?.PreferredHeight ?? 0f;
}
