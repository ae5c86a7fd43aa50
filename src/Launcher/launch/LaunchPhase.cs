namespace entry;

/// <summary>
/// Where the launch stands. The standard launch fades in, starts the content system, asks the server, asks for
/// consent (and on Android for the phone-state permission), updates, loads the code and enters; the mini-program
/// launch asks the server at once, starts the content system after the reply and loads the code without an update.
/// A failure stops at the retry prompt. <see cref="LaunchPhaseMoves"/> holds the moves allowed between them.
/// </summary>
internal enum LaunchPhase
{
    /// <summary>The packaged configuration is being read; nothing is shown yet.</summary>
    Configuring,

    /// <summary>The launch screen comes in: the standard one fades in over a second, the mini-program one at once.</summary>
    FadingIn,

    /// <summary>The content system starts: before the exchange (standard) or after it (mini-program).</summary>
    StartingContent,

    /// <summary>The server-information request is out.</summary>
    Exchanging,

    /// <summary>The privacy summary dialog waits for the player's answer.</summary>
    AwaitingConsent,

    /// <summary>The player refused the privacy terms; only the native host can end this wait.</summary>
    RefusedConsent,

    /// <summary>Android: the native host was asked for the phone-state permission.</summary>
    AwaitingPermission,

    /// <summary>The catalogs are checked and what changed is downloaded.</summary>
    Updating,

    /// <summary>The downloaded code is loaded.</summary>
    LoadingCode,

    /// <summary>The game's entry component is being created; its creation hook may already drive the launcher.</summary>
    Entering,

    /// <summary>The downloaded game runs; the launch does not start again.</summary>
    Entered,

    /// <summary>A retry prompt waits for its button.</summary>
    RetryPrompt,

    /// <summary>The game closed the launch screen; a re-show brings the launch back to entered.</summary>
    Closed,

    /// <summary>The launch screen was closed before the game was entered; the launch has stopped for good.</summary>
    Abandoned,
}
