namespace Engine.Native;

/// <summary>A failure on the host side of the Java-style bridge: a missing class member, a wrong argument, or the host's own error.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
