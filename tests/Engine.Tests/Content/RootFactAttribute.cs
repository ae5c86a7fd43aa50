namespace Engine.Tests.Content;

/// <summary>A test that mounts a file system: it runs only as root on Linux, where mount is allowed.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs root on Linux to mount a small tmpfs for the disk-full case";
    }
}
