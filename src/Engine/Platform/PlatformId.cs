namespace Engine.Platform;

/// <summary>The run-time platform identity, with the codes the launcher compares against.</summary>
public enum PlatformId
{
    MacEditor = 0,
    MacPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IosPlayer = 8,
    AndroidPlayer = 11,
    LinuxPlayer = 13,
    WebPlayer = 17,
}
