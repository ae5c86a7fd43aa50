using Engine.Text;

namespace entry;

public partial class GameLauncher
{
    // The glyphs of what launch control may show next, made while the launch screen fades in and the server is asked.
    private void PrepareUpcomingGlyphs()
    {
        if (Variant != LaunchVariant.Standard || Utils.FONT_STATIC_ASSET is not FontAsset font) return;
        ScreenGlyphs.PrepareStandard(font,
            [CheckingUpdateMessage, ServerInfoFailedMessage, PermissionFailedMessage, PreparingMessage, UpdateFailedMessage],
            [CheckNetworkPrompt, PermissionFailedPrompt, UpdateFailedMessage]);
    }
}
