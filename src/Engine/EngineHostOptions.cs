using Engine.Loop;
using Engine.Platform;
using Engine.Render;

namespace Engine;

/// <summary>What a host is built from: its clock, renderer, platform and log sinks.</summary>
public sealed class EngineHostOptions
{
    /// <summary>The time source; a manual clock by default, so a host is headless unless told otherwise.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Where frames are drawn; a recording renderer by default.</summary>
    public IRenderer? Renderer { get; set; }

    public AppSettings App { get; set; } = new();

    /// <summary>Log lines also go to the console.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Every log line is also kept in memory for <see cref="EngineHost.Capture"/>; for tests, since the lines grow without end.</summary>
    public bool KeepLogLines { get; set; }

    /// <summary>Log lines also go to this file.</summary>
    public string? LogFile { get; set; }
}
