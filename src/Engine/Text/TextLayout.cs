using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Text;

/// <summary>
/// Lines, character positions, links and preferred size of a text in its rectangle. Lines break at line breaks
/// and, with wrapping, where <see cref="LineBreakRules"/> allow before a character would pass the right edge; a
/// word longer than the line breaks between characters. Advances come from the font, so a layout does not wait
/// for glyphs to be generated.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack in local units for rounding in summed advances. Without it, a rectangle exactly as
    /// wide or as tall as its text could wrap or lose a line over a tiny float error.
    /// </summary>
    private const float Tolerance = 0.01f;

    private readonly List<PlacedCharacter> characters = new();
    private readonly List<TextLine> lines = new();
    private readonly List<TextLinkInfo> links = new();
    private Builder? builder;

    /// <summary>Every character of the text, line breaks included, in text order.</summary>
    public IReadOnlyList<PlacedCharacter> Characters => characters;

    /// <summary>Every line, shown or cut off by truncation.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The links in the order they open in the text.</summary>
    public IReadOnlyList<TextLinkInfo> Links => links;

    /// <summary>The width of the widest line when only line breaks end lines.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The height of all lines at the rectangle's width, with the line spacing between them.</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>Baseline to baseline without the line spacing.</summary>
    public float LineHeight { get; private set; }

    public int LineCount => lines.Count;

    public int ShownLineCount
    {
        get
        {
            int shown = 0;
            foreach (var line in lines)
                if (line.Shown) shown++;
            return shown;
        }
    }

    /// <summary>A layout with nothing in it.</summary>
    public static TextLayout Empty { get; } = new();

    /// <summary>Lays out parsed text with a font.</summary>
    public static TextLayout Build(ParsedText text, FontAsset font, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        if (text.Characters.Count == 0 || !(settings.FontSize > 0)) return Empty;
        var layout = new TextLayout();
        layout.Rebuild(text, font, settings);
        return layout;
    }

    /// <summary>
    /// Lays the text out again in place, into the storage of the layout before: a text that changes often makes
    /// no new layout each time.
    /// </summary>
    internal void Rebuild(ParsedText text, FontAsset font, in TextLayoutSettings settings)
    {
        characters.Clear();
        lines.Clear();
        links.Clear();
        PreferredWidth = PreferredHeight = LineHeight = 0f;
        if (text.Characters.Count == 0 || !(settings.FontSize > 0)) return;
        (builder ??= new Builder()).Run(text, font, settings, this);
    }

    // the working arrays of one layout, kept for the next: they grow, and are never made again for a shorter text
    private sealed class Builder
    {
        private ParsedText text = null!;
        private FontAsset font = null!;
        private TextLayoutSettings settings;
        private IReadOnlyList<TextCharacter> chars = null!;
        private GlyphChoice[] glyphs = [];
        private float[] advances = [];
        private float[] kerning = [];
        private float spacing;
        /// <summary>
        /// First is inclusive and End exclusive. After a wrap, the next range starts at this End;
        /// at a line break, End is the index of the break itself, which belongs to no range.
        /// </summary>
        private readonly List<(int First, int End)> ranges = new();
        private float preferredWidth;

        public void Run(ParsedText text, FontAsset font, in TextLayoutSettings settings, TextLayout into)
        {
            this.text = text;
            this.font = font;
            this.settings = settings;
            chars = text.Characters;
            ranges.Clear();
            preferredWidth = 0f;
            int n = chars.Count;
            if (glyphs.Length < n)
            {
                int capacity = TextCapacity.For(glyphs.Length, n);
                glyphs = new GlyphChoice[capacity];
                advances = new float[capacity];
                kerning = new float[capacity];
            }
            else
            {
                Array.Clear(glyphs, 0, n);
                Array.Clear(advances, 0, n);
                Array.Clear(kerning, 0, n);
            }
            float size = settings.FontSize;
            spacing = settings.CharacterSpacing / 100f * size;
            for (int i = 0; i < n; i++)
            {
                var c = chars[i];
                if (c.IsLineBreak || c.CodePoint < 0x20 || LineBreakRules.IsZeroWidth(c.CodePoint)) continue;
                var choice = font.Choose(c.CodePoint, settings.Bold || c.Bold);
                glyphs[i] = choice;
                advances[i] = choice.Advance * size;
                if (i > 0 && advances[i - 1] > 0f)
                    kerning[i] = font.KerningOf(glyphs[i - 1].Key, choice.Key) * size;
            }

            for (int p = 0; ;)
            {
                int end = p;
                while (end < n && !chars[end].IsLineBreak) end++;
                BreakParagraph(p, end);
                if (end >= n) break;
                p = end + 1;
            }
            Place(into);
            // the builder holds no text or font between layouts
            this.text = null!;
            this.font = null!;
            this.chars = null!;
        }

        /// <summary>
        /// Fills lines greedily, remembering the latest allowed break and cutting there once a
        /// character passes the limit. With advances of 10, no spacing or kerning and a limit of
        /// 50, "aaa bbbb" overflows at index 5 (50 + 10), is cut at index 4 after the space, and
        /// yields (0,4) and (4,8).
        /// </summary>
        private void BreakParagraph(int first, int end)
        {
            preferredWidth = Math.Max(preferredWidth, WidthOf(first, end));
            if (first == end)
            {
                // An empty paragraph still needs a range, or blank lines would take no height.
                ranges.Add((first, end));
                return;
            }
            // With wrapping off nothing passes an infinite limit, so the paragraph stays one
            // range.
            float limit = settings.WordWrapping ? settings.Bounds.Width : float.PositiveInfinity;
            int start = first;
            int lastBreak = -1;
            float pen = 0f;
            for (int i = first; i < end; i++)
            {
                int c = chars[i].CodePoint;
                if (i > start)
                {
                    if (LineBreakRules.CanBreakBetween(chars[i - 1].CodePoint, c)) lastBreak = i;
                    pen += kerning[i];
                }
                // A space never triggers a wrap; it hangs past the edge and the next visible
                // character is tested instead. The i > start test guarantees at least one
                // character per line, so the loop always advances even in a rectangle of zero
                // width.
                if (i > start && !LineBreakRules.IsBreakingSpace(c) && pen + advances[i] > limit + Tolerance)
                {
                    // Prefers the last allowed break, otherwise cuts in front of this character;
                    // -1 means no cut.
                    int at = lastBreak > start ? lastBreak : LineBreakRules.IsClosingPunctuation(c) ? -1 : i;
                    // a closing mark with no earlier break hangs past the edge rather than start the next line
                    if (at >= 0)
                    {
                        ranges.Add((start, at));
                        start = at;
                        lastBreak = -1;
                        // Measured again because the characters from the cut up to i now sit on
                        // the new line, whose first character loses its kerning. When the cut is
                        // at i itself, the result is 0.
                        pen = PenAt(start, i);
                    }
                }
                pen += advances[i] + spacing;
            }
            ranges.Add((start, end));
        }

        // the pen's position at a character when the line starts at first
        private float PenAt(int first, int at)
        {
            float pen = 0f;
            for (int j = first; j < at; j++)
            {
                if (j > first) pen += kerning[j];
                pen += advances[j] + spacing;
            }
            // The loop stops before this character, so its own kerning is added here; the caller
            // then adds its advance.
            if (at > first) pen += kerning[at];
            return pen;
        }

        // truncation keeps the characters up to the first one that passes the right edge, then aligns them
        private int KeptEnd(int first, int end, float limit)
        {
            float pen = 0f;
            for (int j = first; j < end; j++)
            {
                if (j > first) pen += kerning[j];
                // Everything after this index is dropped, even a narrower character that would
                // fit. If the first character is already too wide, the line keeps nothing.
                if (!LineBreakRules.IsBreakingSpace(chars[j].CodePoint) && pen + advances[j] > limit + Tolerance) return j;
                pen += advances[j] + spacing;
            }
            return end;
        }

        // the right edge of the last character that is not a space
        private float WidthOf(int first, int end)
        {
            float pen = 0f, right = 0f;
            for (int j = first; j < end; j++)
            {
                if (j > first) pen += kerning[j];
                // Trailing spaces and the spacing after the last character are left out, so they
                // don't shift centred or right-aligned lines. With advances of 10 and spacing of
                // 2, "ab " measures 22, not 36.
                if (!LineBreakRules.IsBreakingSpace(chars[j].CodePoint)) right = pen + advances[j];
                pen += advances[j] + spacing;
            }
            return right;
        }

        private void Place(TextLayout into)
        {
            float size = settings.FontSize;
            var bounds = settings.Bounds;
            float lineHeight = font.LineHeight * size;
            float pitch = lineHeight + settings.LineSpacing / 100f * size;
            int count = ranges.Count;
            int shown = count;
            if (settings.Overflow == TextOverflowMode.Truncate)
            {
                int fits = bounds.Height + Tolerance < lineHeight ? 0
                    : pitch <= 0 ? count
                    : 1 + (int)MathF.Floor((bounds.Height - lineHeight + Tolerance) / pitch);
                shown = Math.Min(count, fits);
            }
            float blockHeight = shown > 0 ? lineHeight + (shown - 1) * pitch : 0f;
            float offset = settings.VerticalAlignment switch
            {
                VerticalTextAlignment.Middle => (bounds.Height - blockHeight) / 2f,
                VerticalTextAlignment.Bottom => bounds.Height - blockHeight,
                _ => 0f,
            };
            float firstBaseline = bounds.YMax - offset - font.Ascender * size;
            bool cutSides = settings.Overflow == TextOverflowMode.Truncate;

            var characterList = into.characters;
            TextCapacity.Reserve(characterList, chars.Count);
            CollectionsMarshal.SetCount(characterList, chars.Count);
            var placed = CollectionsMarshal.AsSpan(characterList);
            var lines = into.lines;
            for (int l = 0; l < count; l++)
            {
                var (first, end) = ranges[l];
                int kept = cutSides ? KeptEnd(first, end, bounds.Width) : end;
                float width = WidthOf(first, kept);
                float x = bounds.X + settings.HorizontalAlignment switch
                {
                    HorizontalTextAlignment.Center => (bounds.Width - width) / 2f,
                    HorizontalTextAlignment.Right => bounds.Width - width,
                    _ => 0f,
                };
                float baseline = firstBaseline - l * pitch;
                bool lineShown = l < shown;
                lines.Add(new TextLine(first, end - first, width, x, baseline, lineShown));
                float pen = 0f;
                for (int j = first; j < end; j++)
                {
                    if (j > first) pen += kerning[j];
                    placed[j] = new PlacedCharacter(chars[j], glyphs[j], x + pen, baseline, advances[j], l, lineShown && j < kept);
                    pen += advances[j] + spacing;
                }
                if (end < chars.Count) placed[end] = new PlacedCharacter(chars[end], default, x + pen, baseline, 0f, l, false);
            }
            float preferredHeight = count > 0 ? lineHeight + (count - 1) * pitch : 0f;
            into.PreferredWidth = preferredWidth;
            into.PreferredHeight = preferredHeight;
            into.LineHeight = lineHeight;
            CollectLinks(placed, into.links);
        }

        private void CollectLinks(ReadOnlySpan<PlacedCharacter> placed, List<TextLinkInfo> links)
        {
            float size = settings.FontSize;
            float top = font.Ascender * size;
            float bottom = font.Descender * size;
            for (int link = 0; link < text.LinkIds.Count; link++)
            {
                var areas = new List<Rect>();
                var content = new StringBuilder();
                int first = -1, last = -1, previous = -2;
                int areaLine = -1;
                float areaLeft = 0, areaRight = 0, areaBaseline = 0;
                for (int j = 0; j < placed.Length; j++)
                {
                    var p = placed[j];
                    if (p.Character.Link != link) continue;
                    if (first < 0) first = j;
                    last = j;
                    if (!p.Character.IsLineBreak) content.Append(char.ConvertFromUtf32(p.Character.CodePoint));
                    if (!p.Shown) continue;
                    if (p.Line != areaLine || j != previous + 1)
                    {
                        if (areaLine >= 0) areas.Add(new Rect(areaLeft, areaBaseline + bottom, areaRight - areaLeft, top - bottom));
                        areaLine = p.Line;
                        areaLeft = p.X;
                        areaBaseline = p.Baseline;
                    }
                    areaRight = p.X + p.Advance;
                    previous = j;
                }
                if (areaLine >= 0) areas.Add(new Rect(areaLeft, areaBaseline + bottom, areaRight - areaLeft, top - bottom));
                links.Add(new TextLinkInfo(text.LinkIds[link], Math.Max(first, 0), first < 0 ? 0 : last - first + 1, content.ToString(), areas));
            }
        }
    }
}
