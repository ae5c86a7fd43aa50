namespace entry;

/// <summary>
/// What differs between the standard launch and the mini-program launch, decided once from the configured game name:
/// which screens the view shows and which stages the flow runs.
/// </summary>
internal abstract class LaunchVariant
{
    public static LaunchVariant Standard { get; } = new StandardLaunchVariant();

    public static LaunchVariant MiniProgram { get; } = new MiniProgramLaunchVariant();

    /// <summary>The variant of a game name: the mini-program one for a name of the mini-program list.</summary>
    public static LaunchVariant For(string gameName) =>
        GameLauncherUtil.XCX_GAME_NAME_LIST.Contains(gameName) ? MiniProgram : Standard;

    /// <summary>For the log.</summary>
    public abstract string Name { get; }

    /// <summary>True when the content system starts after the exchange, and the exchange hands over to it.</summary>
    public abstract bool StartsContentAfterExchange { get; }

    /// <summary>True when the catalogs are checked and changed content is downloaded before the code is loaded.</summary>
    public abstract bool ChecksForUpdates { get; }

    /// <summary>True when the game's entry object goes behind the launch screen, which stays until the game closes it.</summary>
    public abstract bool EntersBehindLaunchScreen { get; }

    /// <summary>True when the game may bring the launch screen in front of its own objects.</summary>
    public abstract bool CanRaiseLaunchScreen { get; }

    /// <summary>True when the exchange of this client type gives up after the time-out.</summary>
    public abstract bool TimesOutExchange(string clientType);

    /// <summary>
    /// Shows the launch screen, its age-rating mark bound to the handler where it has one; the routine ends when the
    /// launch may start: at once, or once the screen has faded in.
    /// </summary>
    public abstract IEnumerator ShowLaunchScreen(MainLauncerView view, Action<Button> ageRatingClick);

    public abstract void ShowProgress(MainLauncerView view);

    public abstract void SetProgressType(MainLauncerView view, int playType);

    public abstract void ResetProgress(MainLauncerView view);

    public abstract void SetMessage(MainLauncerView view, string message);

    /// <summary>Shows the variant's retry prompt carrying the flag, with the handler on its button.</summary>
    public abstract void ShowRetryPrompt(MainLauncerView view, string message, string errorFlg, Action<Button> retryClick);

    /// <summary>Hides the variant's retry prompt; its flag, "" when there is none.</summary>
    public abstract string HideRetryPrompt(MainLauncerView view);

    public abstract void ResetLaunchScreen(MainLauncerView view);

    /// <summary>Destroys the variant's screens; true when the view itself is to go with them.</summary>
    public abstract bool DisposeScreens(MainLauncerView view);
}
