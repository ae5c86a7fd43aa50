namespace Engine.Content;

/// <summary>A content operation failed: a missing or refused file, a failed download, a bad catalog or bundle.</summary>
public class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
