namespace entry;

/// <summary>The moves a launch may make between its phases; any other is a fault of the flow and is refused.</summary>
internal static class LaunchPhaseMoves
{
    private static readonly LaunchPhase[] BeforeEntry =
    [
        LaunchPhase.Configuring, LaunchPhase.FadingIn, LaunchPhase.StartingContent, LaunchPhase.Exchanging,
        LaunchPhase.AwaitingConsent, LaunchPhase.RefusedConsent, LaunchPhase.AwaitingPermission, LaunchPhase.Updating,
        LaunchPhase.LoadingCode, LaunchPhase.RetryPrompt,
    ];

    // Besides these, a close moves any phase before entry to Abandoned; staying in a phase is no move.
    private static readonly Dictionary<LaunchPhase, LaunchPhase[]> Allowed = new()
    {
        [LaunchPhase.Configuring] = [LaunchPhase.FadingIn],
        // standard: the content system after the fade; mini-program: the exchange at once
        [LaunchPhase.FadingIn] = [LaunchPhase.StartingContent, LaunchPhase.Exchanging],
        // standard: the exchange next; mini-program: the code, the reply having come first
        [LaunchPhase.StartingContent] = [LaunchPhase.Exchanging, LaunchPhase.LoadingCode],
        // mini-program: the content system; standard: the dialog, or the update with stored consent; or a failure
        [LaunchPhase.Exchanging] = [LaunchPhase.StartingContent, LaunchPhase.AwaitingConsent, LaunchPhase.Updating, LaunchPhase.RetryPrompt],
        // refused, asked for the permission (Android), or agreed elsewhere
        [LaunchPhase.AwaitingConsent] = [LaunchPhase.RefusedConsent, LaunchPhase.AwaitingPermission, LaunchPhase.Updating],
        [LaunchPhase.RefusedConsent] = [],
        [LaunchPhase.AwaitingPermission] = [LaunchPhase.Updating, LaunchPhase.RetryPrompt],
        [LaunchPhase.Updating] = [LaunchPhase.LoadingCode, LaunchPhase.RetryPrompt],
        // a second grant of the permission starts the update again
        [LaunchPhase.LoadingCode] = [LaunchPhase.Entering, LaunchPhase.RetryPrompt, LaunchPhase.Updating],
        // the game's creation hook may close the screen; a creation that fails offers the retry
        [LaunchPhase.Entering] = [LaunchPhase.Entered, LaunchPhase.Closed, LaunchPhase.RetryPrompt],
        [LaunchPhase.Entered] = [LaunchPhase.Closed],
        // the retry asks the server again, or updates (standard) or loads the code (mini-program) again
        [LaunchPhase.RetryPrompt] = [LaunchPhase.Exchanging, LaunchPhase.Updating, LaunchPhase.LoadingCode],
        // a re-show withdraws the close
        [LaunchPhase.Closed] = [LaunchPhase.Entered],
        [LaunchPhase.Abandoned] = [],
    };

    /// <summary>True when the launch may move from one phase to the other; staying where it is counts as allowed.</summary>
    public static bool IsAllowed(LaunchPhase from, LaunchPhase to) =>
        from == to || Allowed[from].Contains(to) || (to == LaunchPhase.Abandoned && BeforeEntry.Contains(from));

    /// <summary>True once the game is entered or the launch was abandoned: late reports of the launch start nothing.</summary>
    public static bool IsOver(LaunchPhase phase) => !BeforeEntry.Contains(phase);
}
