/*
 * Follows a text component from the string set on it to the quads it draws: layout, glyph making,
 * atlas, outline, colours, weight and choice of font. Each test builds a TextScene, adds texts and
 * sets their properties. Layout can be read at once, but a quad appears only when its glyph is
 * ready, so WaitForGlyphs comes before a draw that must show them all. Draw and Step return
 * batches, whose Style holds the shader settings and whose Vertices hold positions and colours.
 */
using Engine.Resources;

namespace Engine.Tests.Text;

public class SdfTextDrawTests
{
    [Fact]
    public void Glyphs_are_made_off_the_main_thread_and_drawn_from_the_frame_they_are_ready()
    {
        using var scene = new TextScene();
        var text = scene.AddText("UiText2", 850f, 100f);
        text.FontSize = 81f;
        text.Text = "《健康游戏忠告》";

        // the layout does not wait for the glyphs
        Assert.Equal(8 * 81f, text.PreferredWidth, 1);
        var first = scene.Draw(text);
        // Draw leaves out the quads of glyphs not yet made and does not wait for them.
        Assert.True(TextScene.GlyphQuadCount(first) < 8, "glyphs cannot all be ready before any frame ran");

        scene.WaitForGlyphs(text);
        var quads = scene.Step();
        Assert.Equal(8, TextScene.GlyphQuadCount(quads));
        var batch = Assert.Single(quads);
        Assert.Equal(TextureFormat.Alpha8, batch.Style.Texture!.Format);
        Assert.True(batch.Style.Texture.Version > 0, "the atlas page was marked changed after the glyphs were written");
        // Eight different characters, eight glyphs: the draw that found them missing did not have
        // them made twice.
        Assert.Equal(8, text.ResolvedFont!.GeneratedGlyphCount);
    }

    [Fact]
    public void A_disposed_font_takes_its_atlas_with_it_and_its_texts_draw_no_glyph()
    {
        using var scene = new TextScene();
        var text = scene.AddText("UiText2", 850f, 100f);
        text.FontSize = 81f;
        text.Text = "健康";
        scene.WaitForGlyphs(text);
        var font = text.ResolvedFont!;
        // Copied before the font goes, so that its pages can still be checked afterwards.
        var pages = font.Atlas.Pages.ToList();
        Assert.Equal(2, TextScene.GlyphQuadCount(scene.Draw(text)));

        font.Dispose();

        Assert.NotEmpty(pages);
        Assert.All(pages, page => Assert.False(Texture.Exists(page)));
        Assert.Equal(0, TextScene.GlyphQuadCount(scene.Draw(text)));
    }

    [Fact]
    public void A_size_fitter_gives_the_text_its_preferred_size()
    {
        using var scene = new TextScene();
        // the privacy summary: 680 wide, its height fitted to the wrapped text
        var text = scene.AddText("UiText", 680f, 10f);
        text.FontSize = 38f;
        // LineSpacing counts in hundredths of an em, so 2 units at size 38 are about 5.26.
        text.LineSpacing = 2f / 38f * 100f;
        text.Text = "感谢您选择青禾游戏。我们非常重视您的个人信息和隐私保护。为了更好地保障您的个人权益，在使用我们的服务前，请务必打开链接并审慎阅读。";
        var fitter = text.SceneObject.AddComponent<Engine.UI.ContentSizeFitter>();
        fitter.VerticalFit = Engine.UI.FitMode.PreferredSize;
        fitter.ApplyVertical();

        // 65 ideographs and marks of one em, 17 to a line of 680: four lines of 1.448 em with 2 between them
        Assert.Equal(4, text.LineCount);
        // 1.448 em is the font's line height: 4 * 55.024 + 3 * 2 = 226.096. The spacing lies
        // between lines and is not added after the last.
        Assert.Equal(4 * 1.448f * 38f + 3 * 2f, text.RectTransform.Size.Y, 2);
        Assert.Equal(680f, text.RectTransform.Size.X);
        fitter.HorizontalFit = Engine.UI.FitMode.PreferredSize;
        fitter.ApplyHorizontal();
        // The preferred width is that of one unwrapped line, 65 * 38 = 2470, although the
        // rectangle was 680 wide until now.
        Assert.Equal(65 * 38f, text.RectTransform.Size.X, 1);
    }

    [Fact]
    public void Outline_width_and_colour_come_from_the_texts_own_material()
    {
        using var scene = new TextScene();
        var outlined = scene.AddText("Outlined", 600f, 100f);
        outlined.FontSize = 40f;
        outlined.Text = "确定";
        var plain = scene.AddText("Plain", 600f, 100f);
        plain.FontSize = 40f;
        plain.Text = "确定";

        // what a widget's outline does: a copy of the current material with the two properties, width over size
        var material = new Material(outlined.FontMaterial);
        material.SetColor(FontAsset.OutlineColorProperty, new Color(1, 0, 0));
        // The property is in ems, so 4 units at size 40 become 0.1.
        material.SetFloat(FontAsset.OutlineWidthProperty, 4f / outlined.FontSize);
        outlined.FontMaterial = material;
        scene.WaitForGlyphs(outlined, plain);

        var settings = outlined.ResolvedFont!.Settings;
        // Turns ems into field values: an em is SamplingSize atlas pixels, and the field's range
        // of 0 to 1 spans 2 * Spread of them.
        float valuePerEm = settings.SamplingSize / (2f * settings.Spread);
        var drawn = scene.Draw(outlined).Single();
        Assert.Equal(0.1f * valuePerEm, drawn.Style.Params0.Z, 4);
        Assert.Equal(new Color(1, 0, 0), drawn.Style.ExtraColor);
        // The glyph's edge stays at half of the field's range; the outline does not move it.
        Assert.Equal(0.5f, drawn.Style.Params0.X);

        // the font's shared material is untouched: the other text has no outline
        Assert.Equal(0f, outlined.ResolvedFont.Material.GetFloat(FontAsset.OutlineWidthProperty));
        Assert.Equal(0f, scene.Draw(plain).Single().Style.Params0.Z);

        // wider than the spread has room for is drawn at the widest it has
        material.SetFloat(FontAsset.OutlineWidthProperty, 1f);
        // The material was changed after it was assigned, and the next Draw picks that up. The
        // width of 1 em is cut to MaxOutlineWidth before it is turned into a field value.
        Assert.Equal(settings.MaxOutlineWidth * valuePerEm, scene.Draw(outlined).Single().Style.Params0.Z, 4);
        Assert.True(settings.MaxOutlineWidth >= 0.25f, "the spread holds outlines of a quarter of the glyph size");
    }

    [Fact]
    public void Rich_text_colours_and_underlines_the_links_and_keeps_the_texts_alpha()
    {
        using var scene = new TextScene();
        var text = scene.AddText("LinkText", 680f, 170f);
        text.FontSize = 38f;
        text.Color = Color.FromBytes(0x66, 0x66, 0x66);
        text.Alpha = 0.5f;
        text.Text = "看<color=#00baf9><u>《隐私政策》</u></color>";
        scene.WaitForGlyphs(text);

        var quads = scene.Draw(text);
        var glyphs = quads.Where(q => q.Style.Shader == ShaderKind.SdfText).SelectMany(q => q.Vertices).ToList();
        // 看 and the six characters of the link, four vertices each: 28. The tags give none.
        Assert.Equal(7 * 4, glyphs.Count);
        var colours = glyphs.Select(v => v.Color).Distinct().ToList();
        Assert.Contains(Color.FromBytes(0x66, 0x66, 0x66).WithAlpha(0.5f), colours);
        // The tag replaces the colour only; the text's alpha of 0.5 still applies.
        Assert.Contains(Color.FromBytes(0x00, 0xBA, 0xF9).WithAlpha(0.5f), colours);

        // The underline is a solid bar and not a glyph, so it comes as a batch of its own with the
        // Plain shader.
        var underline = Assert.Single(quads, q => q.Style.Shader == ShaderKind.Plain);
        var bar = underline.Vertices;
        float widthPixels = bar.Max(v => v.Position.X) - bar.Min(v => v.Position.X);
        // The bar spans the six underlined characters, 6 * 38 = 228 canvas units; vertices are in
        // pixels, hence the scale.
        Assert.Equal(6 * 38f * scene.CanvasScale, widthPixels, 1);
        Assert.All(bar, v => Assert.Equal(Color.FromBytes(0x00, 0xBA, 0xF9).WithAlpha(0.5f), v.Color));
    }

    [Fact]
    public void Bold_takes_the_bold_face_and_a_font_without_one_thickens_the_regular_face()
    {
        using var scene = new TextScene();
        var text = scene.AddText("Bold", 600f, 100f);
        text.FontSize = 38f;
        text.FontStyle = FontStyle.Bold;
        text.Text = "健康Health";
        // Face 1 is chosen for Chinese and Latin characters alike. The layout settles this, so no
        // glyph has to be made first.
        Assert.All(text.Layout.Characters, c => Assert.Equal(1, c.Glyph.Key.Face));

        var settings = FontAssetSettings.Read(ShippedFont.JsonPath);
        // With no bold file there is no second face to take, so bold has to show as a Params0.W
        // above zero.
        settings.BoldFontFile = null;
        settings.UseDiskCache = false;
        using var regularOnly = FontAsset.Create(settings);
        var thickened = scene.AddText("Thickened", 600f, 100f);
        thickened.Font = regularOnly;
        thickened.FontSize = 38f;
        thickened.Text = "<b>健</b>康";
        scene.WaitForGlyphs(thickened);
        var batches = scene.Draw(thickened);
        // The thickening is part of the style, so the bold and the regular character cannot share
        // a batch; each has one quad of four vertices.
        Assert.Equal(2, batches.Count);
        Assert.Contains(batches, b => b.Style.Params0.W > 0f && b.Vertices.Length == 4);
        Assert.Contains(batches, b => b.Style.Params0.W == 0f && b.Vertices.Length == 4);
    }

    [Fact]
    public void A_text_without_a_font_takes_the_default_font()
    {
        using var scene = new TextScene();
        var text = scene.AddText("Text", 600f, 100f);
        text.Text = "加载中";
        // The default font is given through ResolvedFont and not written into Font, which stays
        // null.
        Assert.Null(text.Font);
        Assert.Equal("Siyuan_Dynmaic_SDF", text.ResolvedFont!.Name);
        // Both texts get the same instance, and so share its glyphs and atlas.
        Assert.Same(text.ResolvedFont, scene.AddText("Other", 10f, 10f).ResolvedFont);
        // the built-in resource the launcher loads is that same font
        Assert.Same(text.ResolvedFont, BuiltinResources.Load<FontAsset>("APP/fonts/Siyuan_Dynmaic_SDF"));
        Assert.Null(BuiltinResources.Load<FontAsset>("APP/fonts/NoSuchFont"));
    }

    [Fact]
    public void A_missing_default_font_is_reported_once_and_draws_nothing()
    {
        using var empty = new TempFolder();
        using var scene = new TextScene(resourcesPath: empty.Path);
        var text = scene.AddText("Text", 600f, 100f);
        text.Text = "加载中";

        Assert.Equal(0f, text.PreferredWidth);
        Assert.Empty(scene.Draw(text));
        // The second text lacks the same font, but the Assert.Single checks below allow no further
        // error or warning for it.
        Assert.Empty(scene.Draw(scene.AddText("Other", 10f, 10f)));
        var error = Assert.Single(scene.Host.Capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Siyuan_Dynmaic_SDF", error.Message);
        var warning = Assert.Single(scene.Host.Capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(empty.Path, warning.Message);
    }

    [Fact]
    public void A_text_set_from_characters_reads_and_lays_out_as_the_same_string()
    {
        using var scene = new TextScene();
        var fromString = scene.AddText("FromString", 900f, 80f);
        var fromCharacters = scene.AddText("FromCharacters", 900f, 80f);
        const string line = "更新资源, 1.5MB / 80MB 1%...";
        char[] buffer = line.ToCharArray();
        fromCharacters.SetText(buffer);
        // the caller writes its buffer again for the next frame: the text keeps what it was given
        buffer.AsSpan().Fill('x');
        fromString.Text = line;
        Assert.Equal(line, fromCharacters.Text);
        // Equal widths show that the layout, too, uses the characters as they were given and not
        // the overwritten buffer.
        Assert.Equal(fromString.PreferredWidth, fromCharacters.PreferredWidth);

        // longer, shorter, then a string again: each read and layout follows the last text set
        fromCharacters.SetText("更新资源, 12.5MB / 80MB 15%...");
        Assert.Equal("更新资源, 12.5MB / 80MB 15%...", fromCharacters.Text);
        fromCharacters.SetText("<b>ok</b>");
        // Tags are read in this form too: nine characters set, two shown.
        Assert.Equal("ok".Length, fromCharacters.ParsedText.Characters.Count);
        fromCharacters.Text = line;
        // Back to the first line after longer and shorter texts: a width kept from one of those
        // would differ.
        Assert.Equal(fromString.PreferredWidth, fromCharacters.PreferredWidth);
        fromCharacters.SetText("");
        Assert.Equal("", fromCharacters.Text);
        Assert.Equal(0f, fromCharacters.PreferredWidth);
    }
}
