namespace ContentTool;

/// <summary>A failure the tool reports as one line and exit code 1: a missing folder, a bad key, a name clash.</summary>
public sealed class ToolException : Exception
{
    public ToolException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
