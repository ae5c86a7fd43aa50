using Engine.Code;
using Engine.Content;
using Engine.Net;

namespace entry;

public partial class GameLauncher
{
    // the preparation of the steps after the fade-in; none until it starts, and none in a launch without a fade-in
    private Task? nextStepsPrepared;

    /// <summary>The preparation the launch runs while its screen fades in; none when it has none.</summary>
    internal Task? NextStepsPrepared => nextStepsPrepared;

    // While the launch screen fades in the process has a second to spare: what the steps after it use (the content
    // system's start, the exchange's request and reply, the code check) is loaded and set up on a worker, each on data
    // of its own, so the steps do not pay for it on their way. No step moves: nothing is sent, no file of the launch
    // is read, no setting changes. It starts a frame in, so the first picture does not share its cores with it, and
    // only while the fade-in is still the phase: a launch that asks the server at once has no time to spare.
    private IEnumerator PrepareNextStepsDuringFadeIn()
    {
        yield return null;
        if (phase != LaunchPhase.FadingIn) yield break;
        nextStepsPrepared = Task.Run(PrepareNextSteps);
    }

    private static void PrepareNextSteps()
    {
        try
        {
            ContentSystem.PrepareToStart();
            WebRequest.PrepareToSend();
            Utils.PrepareReplyReading();
            CodeLoader.PrepareToCheckImages();
        }
        catch (Exception e)
        {
            // only time is at stake: each step sets up what it needs on its way, as without the preparation
            Log.Warning($"preparing the launch's next steps during the fade-in failed; they set themselves up on their way: {e.Message}");
        }
    }
}
