/*
 * Compares a built scene tree with the rows that describe it and fails the test once, with every
 * difference listed. Check makes the problem list and hands it down: first the names and order of
 * children, then one pass over the rows that looks each object up by path and compares it. The
 * look checks for text, picture and fill get a callback instead of the list, so each message
 * starts with the path of its row. Nothing here changes the screen, and no state outlives a call.
 */
using System.Globalization;
using Engine.Resources;

namespace Launcher.Tests.Screens;

/// <summary>
/// Checks a built screen against its node table: every row's object exists under the screen by its path, carries
/// its widget, has its size, position, shown state and look; the screen's direct children are the table's top rows
/// in their order, and the rows under one parent keep the table's order among their siblings. Every difference is
/// collected, so one failure lists them all.
/// </summary>
internal static class NodeTable
{
    /// <summary>
    /// Default slack of Near, used for sizes, positions, scales and alphas; colours and small
    /// ratios pass a tighter value of their own.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// The folder is joined to sprite names as it stands, so it has to bring its own trailing
    /// separator.
    /// </summary>
    public static void Check(SceneObject screen, IReadOnlyList<ScreenNode> table, string spriteFolder)
    {
        var problems = new List<string>();
        var top = screen.Transform.Children.Select(c => c.Name).ToList();
        var expectedTop = table.Where(n => n.Parent == "").Select(n => n.Name).ToList();
        // The top level must match exactly, so an extra child fails here; deeper down, CheckOrder
        // lets extra siblings pass.
        if (!top.SequenceEqual(expectedTop))
            problems.Add($"children of \"{screen.Name}\" are [{string.Join(", ", top)}], expected [{string.Join(", ", expectedTop)}]");
        foreach (var group in table.GroupBy(n => n.Parent))
            CheckOrder(screen, group.Key, group.ToList(), problems);
        foreach (var node in table)
        {
            // A row that is not found is reported and skipped, because the later checks need an
            // object to read.
            var found = Find(screen, node.Path);
            if (found == null)
            {
                problems.Add($"{node}: no such object");
                continue;
            }
            CheckNode(found, node, spriteFolder, problems);
        }
        // Asserting only after the loops is what lets one run show all the differences.
        Assert.True(problems.Count == 0, $"\"{screen.Name}\" differs from its table:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>The object at a path of names below a root, or none.</summary>
    public static SceneObject? Find(SceneObject root, string path)
    {
        // Walks one name at a time from the root. Empty parts are dropped, so "/A/B" leads to the
        // same object as "A/B", and an empty path gives the root itself.
        var at = root.Transform;
        foreach (string name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = at.Find(name);
            if (next == null) return null;
            at = next;
        }
        return at.SceneObject;
    }

    /// <summary>
    /// Checks the relative order of rows that share a parent, wherever other children stand between
    /// them.
    /// </summary>
    private static void CheckOrder(SceneObject screen, string parent, List<ScreenNode> rows, List<string> problems)
    {
        var parentObject = parent == "" ? screen : Find(screen, parent);
        // No message is needed for a missing parent: the rows below it cannot be found either, and
        // Check reports each of them.
        if (parentObject == null) return;
        var names = parentObject.Transform.Children.Select(c => c.Name).ToList();
        // Places of the rows among the actual children. With children A, X, B, the rows A, B give
        // 0, 2 and pass, while the rows B, A give 2, 0 and fail.
        var indices = rows.Select(r => names.IndexOf(r.Name)).ToList();
        // A missing child has no place to compare, and Check already names it.
        if (indices.Contains(-1)) return;
        for (int i = 1; i < indices.Count; i++)
            if (indices[i] < indices[i - 1])
                problems.Add($"under \"{(parent == "" ? screen.Name : parent)}\" the order is [{string.Join(", ", names)}]; expected {string.Join(", ", rows.Select(r => r.Name))} in that order");
    }

    private static void CheckNode(SceneObject found, ScreenNode node, string spriteFolder, List<string> problems)
    {
        // Message strings are built before the call, even when the check passes, so every
        // expression inside them must cope with null.
        void Expect(bool ok, string what) { if (!ok) problems.Add($"{node}: {what}"); }
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

        // Compares the exact runtime type name, without namespace; a component of a derived class
        // does not count as its base.
        Expect(found.Components.Any(c => c.GetType().Name == node.Widget), $"has no {node.Widget} (has {string.Join(", ", found.Components.Select(c => c.GetType().Name))})");
        var rect = found.RectTransform;
        var size = rect.Rect;
        // The guard is needed because a difference with NaN is NaN, which Near takes as a
        // mismatch; without it an unchecked value would fail.
        if (!float.IsNaN(node.Width)) Expect(Near(size.Width, node.Width), $"width {F(size.Width)}, expected {F(node.Width)}");
        if (!float.IsNaN(node.Height)) Expect(Near(size.Height, node.Height), $"height {F(size.Height)}, expected {F(node.Height)}");
        if (!float.IsNaN(node.X)) Expect(Near(rect.AnchoredPosition.X, node.X), $"x {F(rect.AnchoredPosition.X)}, expected {F(node.X)}");
        if (!float.IsNaN(node.Y)) Expect(Near(rect.AnchoredPosition.Y, node.Y), $"y {F(rect.AnchoredPosition.Y)}, expected {F(node.Y)}");
        Expect(found.ActiveSelf == node.Shown, node.Shown ? "hidden, expected shown" : "shown, expected hidden");
        // Both axes are held to the one scale value, so a stretched object fails even if one axis
        // is right.
        Expect(Near(rect.LocalScale.X, node.Scale) && Near(rect.LocalScale.Y, node.Scale), $"scale ({F(rect.LocalScale.X)}, {F(rect.LocalScale.Y)}), expected {F(node.Scale)}");
        var group = found.GetComponent<CanvasGroup>();
        // The alpha is compared only on objects that carry a canvas group.
        if (group != null) Expect(Near(group.Alpha, node.GroupAlpha), $"group alpha {F(group.Alpha)}, expected {F(node.GroupAlpha)}");
        if (node.Text != null) CheckText(found, node.Text, Expect);
        if (node.Picture != null) CheckPicture(found, node.Picture, spriteFolder, Expect);
        if (node.Fill != null) CheckFill(found, node.Fill, Expect);
    }

    /// <summary>
    /// Compares the text component with its look; optional values left null in the look are not
    /// compared.
    /// </summary>
    private static void CheckText(SceneObject found, TextLook look, Action<bool, string> expect)
    {
        var text = found.GetComponent<SdfText>();
        if (text == null)
        {
            expect(false, "has no text component");
            return;
        }
        expect(Near(text.FontSize, look.Size), $"font size {text.FontSize}, expected {look.Size}");
        expect(text.FontStyle == (look.Bold ? FontStyle.Bold : FontStyle.Normal), $"font style {text.FontStyle}");
        // Text is expected to be fully opaque, as the look gives only an RGB value.
        expect(SameColour(text.Color, look.Colour, 1f), $"text colour {Show(text.Color)}, expected {look.Colour:X6}");
        expect(text.HorizontalAlignment == look.Horizontal, $"horizontal alignment {text.HorizontalAlignment}, expected {look.Horizontal}");
        expect(text.VerticalAlignment == look.Vertical, $"vertical alignment {text.VerticalAlignment}, expected {look.Vertical}");
        expect(text.Text == look.Content, $"text \"{Escape(text.Text)}\", expected \"{Escape(look.Content)}\"");
        if (look.LineSpacing is float spacing) expect(Near(text.LineSpacing, spacing, 1e-4f), $"line spacing {text.LineSpacing}, expected {spacing}");
        if (look.CharacterSpacing is float characters) expect(Near(text.CharacterSpacing, characters), $"character spacing {text.CharacterSpacing}, expected {characters}");
        // Works both ways: a truncated look needs Truncate, and any other look must not have it.
        // Rich text below is checked only when the look asks for it.
        expect((text.OverflowMode == TextOverflowMode.Truncate) == look.Truncated, $"overflow mode {text.OverflowMode}");
        if (look.RichText) expect(text.RichText, "rich text is off");
        // The pattern does not match null, so a look without an outline skips this block.
        if (look.Outline is var (colour, width))
        {
            var material = text.FontMaterial;
            expect(SameColour(material.GetColor(FontAsset.OutlineColorProperty), colour, 1f), $"outline colour {Show(material.GetColor(FontAsset.OutlineColorProperty))}, expected {colour:X6}");
            // The material holds the outline width as a fraction of the font size: a width of 3 at
            // size 30 is expected as 0.1.
            expect(Near(material.GetFloat(FontAsset.OutlineWidthProperty), width / text.FontSize, 1e-4f), $"outline width {material.GetFloat(FontAsset.OutlineWidthProperty)}, expected {width / text.FontSize}");
        }
    }

    private static void CheckPicture(SceneObject found, PictureLook look, string spriteFolder, Action<bool, string> expect)
    {
        var image = found.GetComponent<Image>();
        if (image == null)
        {
            expect(false, "has no image");
            return;
        }
        var sprite = BuiltinResources.LoadSprite(spriteFolder + look.Sprite);
        // Reported separately because a missing sprite is null and would equal an image that shows
        // no sprite.
        expect(sprite != null, $"the built-in sprite {spriteFolder}{look.Sprite} is missing");
        expect(image.Sprite == sprite, $"shows {image.Sprite?.Name ?? "no sprite"}, expected {spriteFolder}{look.Sprite}");
        expect(image.Type == look.Type, $"image type {image.Type}, expected {look.Type}");
        expect(SameColour(image.Color, look.Colour, look.Alpha), $"image colour {Show(image.Color)}, expected {look.Colour:X6} at alpha {look.Alpha}");
        if (look.PixelsPerUnitMultiplier is float multiplier) expect(Near(image.PixelsPerUnitMultiplier, multiplier, 1e-4f), $"pixels-per-unit multiplier {image.PixelsPerUnitMultiplier}, expected {multiplier}");
        // The null test matters: with the shared material not loaded, both sides would be null and
        // compare equal.
        if (look.PureColour) expect(image.Material != null && image.Material == GameLauncherUtil.PureColorPic_Meterial, $"material {image.Material?.Name ?? "none"}, expected the pure-colour material");
    }

    private static void CheckFill(SceneObject found, FillLook look, Action<bool, string> expect)
    {
        var image = found.GetComponent<Image>();
        if (image == null)
        {
            expect(false, "has no image");
            return;
        }
        // A plain fill is an image with no sprite, coloured by its tint alone.
        expect(image.Sprite == null, $"shows {image.Sprite?.Name}, expected a plain colour");
        expect(SameColour(image.Color, look.Colour, look.Alpha), $"colour {Show(image.Color)}, expected {look.Colour:X6} at alpha {look.Alpha}");
        var corners = found.GetComponent<RoundedCorners>();
        // Rounded corners are required only when the look gives a radius; a null radius leaves
        // them uncompared.
        if (look.Radius is float radius) expect(corners != null && Near(corners.Radius, radius), $"corner radius {corners?.Radius.ToString(CultureInfo.InvariantCulture) ?? "none"}, expected {radius}");
    }

    /// <summary>
    /// The limit itself still counts as near, and NaN on either side gives false.
    /// </summary>
    private static bool Near(float actual, float expected, float tolerance = Tolerance) => Math.Abs(actual - expected) <= tolerance;

    /// <summary>
    /// One step of an 8-bit channel is 1/255, about 0.0039, so the 0.002 slack absorbs rounding but
    /// still tells 0x80 from 0x81. Alpha comes separately because the hex value carries none.
    /// </summary>
    private static bool SameColour(Color actual, int rgb, float alpha)
    {
        var expected = Utils.HexToColor(rgb);
        return Near(actual.R, expected.R, 0.002f) && Near(actual.G, expected.G, 0.002f) && Near(actual.B, expected.B, 0.002f) && Near(actual.A, alpha, 0.002f);
    }

    /// <summary>
    /// Writes a colour as the tables do, so the two can be compared by eye: a red of 1 gives FF.
    /// </summary>
    private static string Show(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)Math.Round(c.R * 255):X2}{(int)Math.Round(c.G * 255):X2}{(int)Math.Round(c.B * 255):X2} a{c.A:0.###}");

    /// <summary>
    /// Keeps a text with line breaks on one line, since the final message gives each problem its
    /// own line.
    /// </summary>
    private static string Escape(string text) => text.Replace("\n", "\\n").Replace("\r", "\\r");
}
