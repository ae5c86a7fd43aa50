namespace Engine.UI;

/// <summary>What a button changes on its target graphic as it is pressed or disabled.</summary>
public enum ButtonTransition
{
    /// <summary>Nothing: the look is left to the button's owner.</summary>
    None,

    /// <summary>The target graphic's state tint follows the button: normal, pressed or disabled colour.</summary>
    ColorTint,
}
