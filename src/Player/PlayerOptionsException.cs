namespace Player;

/// <summary>A command line the player cannot run with; the message says which option and what it expects.</summary>
public sealed class PlayerOptionsException : Exception
{
    public PlayerOptionsException(string message)
        : base(message)
    {
    }
}
