using Engine.Resources;
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Signed-distance-field text: a string with rich-text tags, laid out in the rectangle with a font asset (the
/// default font when none is set), size, weight, alignment, line and character spacing, wrapping and overflow,
/// and drawn with the font's material or a copy of its own carrying "_OutlineColor" and "_OutlineWidth".
/// </summary>
public sealed partial class SdfText : Graphic, ILayoutElement
{
    // null while the text is held only as the characters SetText copied in: it becomes a string when read
    private string? text = "";
    private char[] characters = [];
    private int characterCount;
    private FontAsset? font;
    private float fontSize = 36f;
    private FontStyle fontStyle;
    private HorizontalTextAlignment horizontalAlignment;
    private VerticalTextAlignment verticalAlignment;
    private float lineSpacing;
    private float characterSpacing;
    private bool wordWrapping = true;
    private TextOverflowMode overflow;
    private bool richText = true;
    private Material? fallbackMaterial;

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on; none reads as empty.</summary>
    public string Text
    {
        get => text ??= new string(characters, 0, characterCount);
        set
        {
            value ??= "";
            if (text == null ? value.AsSpan().SequenceEqual(TextCharacters) : text == value)
            {
                text = value;
                return;
            }
            text = value;
            Changed(reparse: true);
        }
    }

    /// <summary>The text's characters, read without making a string.</summary>
    public ReadOnlySpan<char> TextCharacters => text != null ? text.AsSpan() : characters.AsSpan(0, characterCount);

    /// <summary>
    /// Sets the text from characters, copied into storage the text keeps, so a line written again every frame (a
    /// progress line) makes no string; <see cref="Text"/> makes one only when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextCharacters)) return;
        if (characters.Length < value.Length) characters = new char[TextCapacity.For(characters.Length, value.Length)];
        value.CopyTo(characters);
        characterCount = value.Length;
        text = null;
        Changed(reparse: true);
    }

    /// <summary>The font asset; none draws with the default font.</summary>
    public FontAsset? Font
    {
        get => font;
        set => Change(ref font, value);
    }

    /// <summary>The font drawn with: <see cref="Font"/>, or the default font when none is set.</summary>
    public FontAsset? ResolvedFont => font ?? DefaultFont.Get();

    /// <summary>The em size in local units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Change(ref fontStyle, value);
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => horizontalAlignment;
        set => Change(ref horizontalAlignment, value);
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => Change(ref verticalAlignment, value);
    }

    /// <summary>Extra space between lines, in hundredths of the font size (40 adds 0.4 of it).</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    /// <summary>Extra space after each character, in hundredths of the font size; negative draws closer.</summary>
    public float CharacterSpacing
    {
        get => characterSpacing;
        set => Change(ref characterSpacing, value);
    }

    /// <summary>True to break lines at the rectangle's right edge.</summary>
    public bool WordWrapping
    {
        get => wordWrapping;
        set => Change(ref wordWrapping, value);
    }

    public TextOverflowMode OverflowMode
    {
        get => overflow;
        set => Change(ref overflow, value);
    }

    /// <summary>True to read tags in the text; false shows them as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Change(ref richText, value, reparse: true);
    }

    /// <summary>The alpha of the text colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// The material the text is drawn with: its own when set, else the font's shared one. Setting one gives the
    /// text its own; copy the current one first to change a single text.
    /// </summary>
    public Material FontMaterial
    {
        get => Material ?? ResolvedFont?.Material ?? (fallbackMaterial ??= NewFallbackMaterial());
        set => Material = value;
    }

    /// <summary>The laid-out links with their ids and areas, in the order they open in the text.</summary>
    public IReadOnlyList<TextLinkInfo> Links => Layout.Links;

    /// <summary>The width the text asks for: its widest line with only line breaks ending lines.</summary>
    public float PreferredWidth => Layout.PreferredWidth;

    /// <summary>The height the text asks for at its rectangle's current width.</summary>
    public float PreferredHeight => Layout.PreferredHeight;

    /// <summary>A text can shrink to nothing: it wraps or runs over.</summary>
    public float MinWidth => 0f;

    public float MinHeight => 0f;

    /// <summary>A text takes no share of space left over.</summary>
    public float FlexibleWidth => 0f;

    public float FlexibleHeight => 0f;

    /// <summary>The number of lines at the rectangle's current width, including any cut off by truncation.</summary>
    public int LineCount => Layout.LineCount;

    private static Material NewFallbackMaterial()
    {
        var material = new Material("SdfText Material", FontAsset.SdfShaderName);
        material.SetColor(FontAsset.OutlineColorProperty, Color.Black);
        material.SetFloat(FontAsset.OutlineWidthProperty, 0f);
        return material;
    }

    private void Change<T>(ref T field, T value, bool reparse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed(reparse);
    }

    private void Changed(bool reparse)
    {
        if (reparse) parsedCurrent = false;
        layoutVersion++;
        SetDirty();
    }
}
