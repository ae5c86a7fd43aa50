using Engine.Text;

namespace entry.ui;

/// <summary>
/// The texts of the standard screens that follow the launch screen, in the weights they are drawn in, so that their
/// glyphs are made while the launch screen is up and each screen shows whole in its first frame.
/// </summary>
internal static class ScreenGlyphs
{
    // what the download line writes after its fixed start: two sizes with their units and a percentage
    private const string DownloadLineCharacters = "0123456789.,/% KMGB";

    /// <summary>
    /// Asks for the glyphs of the launch screen a game of this name shows, before the screen is made: the standard
    /// screen's texts; the mini-program screen starts with no text.
    /// </summary>
    public static void RequestLaunchScreen(FontAsset font, string gameName)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (LaunchVariant.For(gameName) != LaunchVariant.Standard) return;
        foreach (string text in LoadingUI.FirstFrameTexts) font.RequestCharacters(text, bold: true);
    }

    /// <summary>
    /// Prepares, in the order they are likely needed: the status line's texts, the privacy dialog, the retry prompt
    /// with its messages, the policy page, the download line.
    /// </summary>
    public static void PrepareStandard(FontAsset font, IEnumerable<string> statusTexts, IEnumerable<string> promptMessages)
    {
        ArgumentNullException.ThrowIfNull(font);
        foreach (string status in statusTexts) font.Prepare(status, bold: true);

        font.Prepare(YinSiGaiYaoUI.Title, bold: true);
        font.Prepare(string.Concat(YinSiZhengCeTextUtil.XIE_YI_STR1));
        font.Prepare(YinSiGaiYaoUI.LinkLine, richText: true);
        foreach (string label in new[] { YinSiGaiYaoUI.DisagreeLabel, YinSiGaiYaoUI.AgreeLabel, YinSiGaiYaoUI.ConfirmLabel })
            font.Prepare(label, bold: true);

        font.Prepare(RetryPromptForm.RetryLabel, bold: true);
        foreach (string message in promptMessages) font.Prepare(ScreenNodes.PromptText(message));

        foreach (var document in PolicyDocument.All) font.Prepare(document.Title);
        font.Prepare(YinSiDiaUI.TextBackLabel + CommonLoadingUI.LoadingLabel);

        font.Prepare(LoadingUI.DownloadStatusStart + DownloadLineCharacters, bold: true);
    }
}
