namespace Engine.Content;

/// <summary>How a content operation ended; none while it runs.</summary>
public enum OperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
