namespace Engine.Content;

/// <summary>A transfer stayed below the minimum rate for a whole window and was abandoned; what arrived is kept for a resume.</summary>
public sealed class TransferTooSlowException : ContentException
{
    public TransferTooSlowException(string message)
        : base(message)
    {
    }
}
