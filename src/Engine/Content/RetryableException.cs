namespace Engine.Content;

/// <summary>A failure worth another attempt: a 5xx answer, a cut connection, a resume that did not fit.</summary>
internal sealed class RetryableException : ContentException
{
    public RetryableException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
