namespace entry;

// The launcher's process-wide state in one place, so a test can start from a fresh process.
internal static class LauncherStatics
{
    /// <summary>Every static class of the launcher back to its initial values.</summary>
    internal static void Reset()
    {
        GameLauncherUtil.ResetToDefaults();
        Utils.ResetToDefaults();
        AndroidNativeBridge.Reset();
        GameLauncher.ResetStatics();
        AssetsUpdate.ResetStatics();
        entry.res.WidgetStatics.Reset();
        PolicySite.ResetToDefaults();
    }
}
