using System.Runtime.CompilerServices;

namespace Engine.Tests.Content;

/// <summary>A test that mounts a file system: it runs only as root on Linux, where mount is allowed.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs root on Linux to mount a small tmpfs for the disk-full case";
    }
}
