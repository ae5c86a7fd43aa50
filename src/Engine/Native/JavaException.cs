namespace Engine.Native;

/// <summary>A failure on the host side of the Java-style bridge: a missing class member, a wrong argument, or the host's own error.</summary>
public sealed class JavaException : Exception
{
    /// <summary>A failure described by its message.</summary>
    public JavaException(string message)
        : base(message)
    {
    }

    /// <summary>A failure caused by the host's own exception.</summary>
    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
