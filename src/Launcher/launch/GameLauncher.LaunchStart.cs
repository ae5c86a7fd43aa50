using System.Globalization;

namespace entry;

public partial class GameLauncher
{
    // Start-up after the native bridge: the root view, the material, then the running variant's launch.
    private void InitLauncherLaunchStart()
    {
        var viewObject = SceneObject.CreateWithRect("MainLauncerView");
        mainLauncerView = viewObject.AddComponent<MainLauncerView>();
        if (mainCanvas != null) viewObject.Transform.SetParent(mainCanvas.Transform);
        mainLauncerView.Create();
        mainLauncerView.SetX(0f);
        mainLauncerView.SetY(0f);
        mainLauncerView.SetScaleX(1f);
        mainLauncerView.SetScaleY(1f);
        AddChild(mainLauncerView);
        Utils.LoadPureColorMaterial();
        MoveTo(LaunchPhase.FadingIn);
        Variant.ShowLaunchScreen(mainLauncerView, ClickXCXCadpaBtnEventHandler, StartLaunchXCX, StartLaunch);
        PrepareUpcomingGlyphs();
    }

    // The mini-program variant asks the server at once; its content system starts after the reply.
    private void StartLaunchXCX()
    {
        Utils.START_LAUNCH_TIME = Utils.GetMilsTimeStamp();
        Log.Info("启动应用-" + Utils.START_LAUNCH_TIME.ToString(CultureInfo.InvariantCulture));
        ShowProgressUI();
        GetServerInfo();
    }

    // The completion of the standard launch screen's fade-in.
    private void StartLaunch() => StartRoutine(StartLaunchDelay());

    private IEnumerator StartLaunchDelay()
    {
        MoveTo(LaunchPhase.StartingContent);
        // a content system that fails to start is logged; the update after the exchange then ends at the retry prompt
        yield return new GuardedStep(AssetsUpdate.InitializeAsync(), "starting the content system");
        StartLaunchXCX();
    }
}
