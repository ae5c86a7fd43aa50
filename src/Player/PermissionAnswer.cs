namespace Player;

/// <summary>How the desktop host answers the phone-state permission request.</summary>
public enum PermissionAnswer
{
    Grant,
    Deny,

    /// <summary>Asks the user in a host dialog.</summary>
    Ask,
}
