using System.Globalization;
using Engine.Routines;

namespace entry;

public partial class GameLauncher
{
    // Start-up after the native bridge: the root view, the material, then the running variant's launch.
    private void InitLauncherLaunchStart()
    {
        mainLauncerView = AddCanvasScreen<MainLauncerView>("MainLauncerView");
        AddChild(mainLauncerView);
        Utils.LoadPureColorMaterial();
        MoveTo(LaunchPhase.FadingIn);
        StartRoutine(LaunchStart(mainLauncerView));
        PrepareUpcomingGlyphs();
        StartRoutine(PrepareNextStepsDuringFadeIn());
    }

    // The launch from its screen to the first server request. The mini-program screen needs no wait, so its
    // request goes out within start-up; the standard one starts once its screen has faded in.
    private IEnumerator LaunchStart(MainLauncerView view)
    {
        yield return Variant.ShowLaunchScreen(view, ClickXCXCadpaBtnEventHandler);
        if (Variant.StartsContentAfterExchange) StartLaunchXCX();
        else StartLaunch();
    }

    // The first server request, in both variants: the mini-program's within start-up, the standard's once its
    // screen has faded in and the content system has started.
    private void StartLaunchXCX()
    {
        Utils.START_LAUNCH_TIME = Utils.GetMilsTimeStamp();
        Log.Info("启动应用-" + Utils.START_LAUNCH_TIME.ToString(CultureInfo.InvariantCulture));
        ShowProgressUI();
        GetServerInfo();
    }

    // The standard launch once its screen has faded in; the routine is not held, so a close does not stop it.
    private void StartLaunch() => StartRoutine(StartLaunchDelay());

    private IEnumerator StartLaunchDelay()
    {
        if (!MoveTo(LaunchPhase.StartingContent)) yield break;
        // a content system that fails to start is logged; the update after the exchange then ends at the retry prompt
        yield return Wait.Contained(AssetsUpdate.InitializeAsync(), "starting the content system");
        StartLaunchXCX();
    }
}
