namespace Player;

/// <summary>Which of the two built-in sample packages the player runs when no --package is given.</summary>
public enum BuiltinPackage
{
    /// <summary>app.zip: the standard launch with consent, update check and download.</summary>
    Standard,

    /// <summary>app-mini-program.zip: the same content under the mini-program's game name.</summary>
    MiniProgram,
}
