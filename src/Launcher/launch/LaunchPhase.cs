namespace entry;

/// <summary>Where the launch stands. The flow moves through these in order; a failure stops at the retry prompt.</summary>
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

    /// <summary>The downloaded code is loaded and the game's entry is created.</summary>
    LoadingCode,

    /// <summary>The downloaded game runs; the launch does not start again.</summary>
    Entered,

    /// <summary>A retry prompt waits for its button.</summary>
    RetryPrompt,

    /// <summary>The game closed the launch screen; late reports of the launch do nothing.</summary>
    Closed,
}
