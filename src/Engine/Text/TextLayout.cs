/*
 * Turns parsed characters and a font's metrics into positioned lines, in units where y points up.
 * Build hands the work to a single-use Builder: its constructor measures every character, Run cuts
 * the text into index ranges, one per line, and Place turns those ranges into coordinates and link
 * areas. The ranges list and the measured arrays are the state these steps share, so measuring
 * must come first and placing last. SdfText keeps the result and builds another when its text,
 * font or rectangle changes, since a layout has no setters.
 */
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

    private TextLayout(PlacedCharacter[] characters, List<TextLine> lines, List<TextLinkInfo> links, float preferredWidth, float preferredHeight, float lineHeight)
    {
        Characters = characters;
        Lines = lines;
        Links = links;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
        LineHeight = lineHeight;
    }

    /// <summary>Every character of the text, line breaks included, in text order.</summary>
    public IReadOnlyList<PlacedCharacter> Characters { get; }

    /// <summary>Every line, shown or cut off by truncation.</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The links in the order they open in the text.</summary>
    public IReadOnlyList<TextLinkInfo> Links { get; }

    /// <summary>The width of the widest line when only line breaks end lines.</summary>
    public float PreferredWidth { get; }

    /// <summary>The height of all lines at the rectangle's width, with the line spacing between them.</summary>
    public float PreferredHeight { get; }

    /// <summary>Baseline to baseline without the line spacing.</summary>
    public float LineHeight { get; }

    public int LineCount => Lines.Count;

    /// <summary>
    /// Counted afresh on each read. Only truncation hides lines, so in other overflow modes this
    /// equals LineCount even when lines run past the rectangle.
    /// </summary>
    public int ShownLineCount => Lines.Count(l => l.Shown);

    /// <summary>A layout with nothing in it.</summary>
    public static TextLayout Empty { get; } = new(Array.Empty<PlacedCharacter>(), new List<TextLine>(), new List<TextLinkInfo>(), 0, 0, 0);

    /// <summary>Lays out parsed text with a font.</summary>
    public static TextLayout Build(ParsedText text, FontAsset font, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        var chars = text.Characters;
        float size = settings.FontSize;
        // Written as a negated test so that a NaN font size is also turned away, along with zero
        // and negative sizes.
        if (chars.Count == 0 || !(size > 0)) return Empty;
        return new Builder(text, font, settings).Run();
    }

    /// <summary>
    /// Holds the working state of one Build call. Run appends to ranges and raises preferredWidth,
    /// so an instance serves for one run.
    /// </summary>
    private sealed class Builder
    {
        private readonly ParsedText text;
        private readonly FontAsset font;
        private readonly TextLayoutSettings settings;
        private readonly IReadOnlyList<TextCharacter> chars;
        private readonly GlyphChoice[] glyphs;
        private readonly float[] advances;
        /// <summary>
        /// Entry i is the shift between characters i - 1 and i. It counts only when i is not the
        /// first character of its line, which is why the loops below test j &gt; first.
        /// </summary>
        private readonly float[] kerning;
        private readonly float spacing;
        /// <summary>
        /// First is inclusive and End exclusive. After a wrap, the next range starts at this End;
        /// at a line break, End is the index of the break itself, which belongs to no range.
        /// </summary>
        private readonly List<(int First, int End)> ranges = new();
        private float preferredWidth;

        public Builder(ParsedText text, FontAsset font, TextLayoutSettings settings)
        {
            this.text = text;
            this.font = font;
            this.settings = settings;
            chars = text.Characters;
            int n = chars.Count;
            glyphs = new GlyphChoice[n];
            advances = new float[n];
            kerning = new float[n];
            float size = settings.FontSize;
            // Hundredths of the font size become local units: 5 at size 36 gives 1.8.
            spacing = settings.CharacterSpacing / 100f * size;
            for (int i = 0; i < n; i++)
            {
                var c = chars[i];
                // Skipped characters keep a default glyph, zero advance and zero kerning, but
                // still hold their index so the arrays stay in step with chars.
                if (c.IsLineBreak || c.CodePoint < 0x20 || LineBreakRules.IsZeroWidth(c.CodePoint)) continue;
                var choice = font.Choose(c.CodePoint, settings.Bold || c.Bold);
                glyphs[i] = choice;
                advances[i] = choice.Advance * size;
                // A previous advance of zero usually means a skipped character with no real glyph
                // key, so no pair is looked up across it.
                if (i > 0 && advances[i - 1] > 0f)
                    kerning[i] = font.KerningOf(glyphs[i - 1].Key, choice.Key) * size;
            }
        }

        public TextLayout Run()
        {
            int n = chars.Count;
            for (int p = 0; ;)
            {
                // Paragraphs are cut at line breaks. A text ending in a break gets one more, empty
                // paragraph: "a" and a break give the ranges (0,1) and (2,2), hence two lines.
                int end = p;
                while (end < n && !chars[end].IsLineBreak) end++;
                BreakParagraph(p, end);
                if (end >= n) break;
                p = end + 1;
            }
            return Place();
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

        private TextLayout Place()
        {
            float size = settings.FontSize;
            var bounds = settings.Bounds;
            float lineHeight = font.LineHeight * size;
            float pitch = lineHeight + settings.LineSpacing / 100f * size;
            int count = ranges.Count;
            int shown = count;
            if (settings.Overflow == TextOverflowMode.Truncate)
            {
                // The first line needs only its own height and each further one a full pitch:
                // height 100, line height 40 and pitch 50 give 1 + floor(60.01 / 50) = 2 lines. A
                // strongly negative line spacing can make the pitch zero or less, where the
                // division has no meaning, so all lines count as fitting.
                int fits = bounds.Height + Tolerance < lineHeight ? 0
                    : pitch <= 0 ? count
                    : 1 + (int)MathF.Floor((bounds.Height - lineHeight + Tolerance) / pitch);
                shown = Math.Min(count, fits);
            }
            // Only shown lines are aligned vertically; the two lines above make a block of 40 + 50
            // = 90.
            float blockHeight = shown > 0 ? lineHeight + (shown - 1) * pitch : 0f;
            float offset = settings.VerticalAlignment switch
            {
                VerticalTextAlignment.Middle => (bounds.Height - blockHeight) / 2f,
                VerticalTextAlignment.Bottom => bounds.Height - blockHeight,
                _ => 0f,
            };
            // The ascender is taken off so that the top of the first line, not its baseline, meets
            // the top of the block.
            float firstBaseline = bounds.YMax - offset - font.Ascender * size;
            bool cutSides = settings.Overflow == TextOverflowMode.Truncate;

            var placed = new PlacedCharacter[chars.Count];
            var lines = new List<TextLine>(count);
            for (int l = 0; l < count; l++)
            {
                var (first, end) = ranges[l];
                // Found before the width, so that alignment uses what remains visible after
                // cutting.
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
                    // Hidden characters are placed too, so indices into the layout match those of
                    // the parsed text.
                    placed[j] = new PlacedCharacter(chars[j], glyphs[j], x + pen, baseline, advances[j], l, lineShown && j < kept);
                    pen += advances[j] + spacing;
                }
                // Gives a line break its place at the end of its line. After a wrap, this index is
                // instead the next line's first character, and the next pass overwrites it, so
                // lines must be handled in ascending order.
                if (end < chars.Count) placed[end] = new PlacedCharacter(chars[end], default, x + pen, baseline, 0f, l, false);
            }
            // Uses the full count rather than the shown one, so truncated text still asks for the
            // height it would need.
            float preferredHeight = count > 0 ? lineHeight + (count - 1) * pitch : 0f;
            return new TextLayout(placed, lines, CollectLinks(placed), preferredWidth, preferredHeight, lineHeight);
        }

        /// <summary>
        /// Scans all characters once per link. A character carries only its innermost link, so a
        /// nested link splits the outer one into separate areas.
        /// </summary>
        private List<TextLinkInfo> CollectLinks(PlacedCharacter[] placed)
        {
            float size = settings.FontSize;
            float top = font.Ascender * size;
            float bottom = font.Descender * size;
            var links = new List<TextLinkInfo>(text.LinkIds.Count);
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
                    // Cut-off characters stay in the link's content and range but get no clickable
                    // area.
                    if (!p.Shown) continue;
                    // A new area starts on another line or after a gap in the indices, as left by
                    // a nested link or hidden characters.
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
                // The length spans first to last, including any nested link between them: an outer
                // link on 0 to 2 and 6 to 8 reports 9, though its content holds six characters. A
                // link with no characters reports start 0 and length 0, keeping its slot so
                // indices still match LinkIds.
                links.Add(new TextLinkInfo(text.LinkIds[link], Math.Max(first, 0), first < 0 ? 0 : last - first + 1, content.ToString(), areas));
            }
            return links;
        }
    }
}
