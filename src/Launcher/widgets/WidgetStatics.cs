namespace entry.res;

// The widget toolkit's process-wide state, back to its initial values for a fresh start.
internal static class WidgetStatics
{
    internal static void Reset()
    {
        UITouchEvent.ResetStatics();
        CommonImage.ResetStatics();
        CommonBtn.ResetStatics();
        CommonWebView.ResetStatics();
        SpriteAtlasManager.ResetStatics();
    }
}
