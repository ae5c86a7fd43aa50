namespace ContentTool;

/// <summary>A command line the tool cannot read; reported with the usage text and exit code 2.</summary>
public sealed class UsageError : Exception
{
    public UsageError(string message) : base(message)
    {
    }
}
