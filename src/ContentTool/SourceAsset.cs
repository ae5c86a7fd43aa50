namespace ContentTool;

/// <summary>One asset found in a source folder.</summary>
/// <param name="Name">The asset's name: its file name without the last extension ("HotUpdate.dll.bytes" gives "HotUpdate.dll").</param>
/// <param name="Type">"TextAsset" or "Sprite".</param>
/// <param name="File">The file on disk.</param>
/// <param name="EntryPath">Its path inside the bundle, relative to the folder.</param>
/// <param name="SourcePath">Its path relative to SRC, also one of its keys.</param>
/// <param name="Sidecar">A picture's sidecar JSON on disk.</param>
public sealed record SourceAsset(string Name, string Type, string File, string EntryPath, string SourcePath, string? Sidecar)
{
    /// <summary>The sidecar's path inside the bundle.</summary>
    public string? SidecarEntry => Sidecar == null ? null : Path.ChangeExtension(EntryPath, ".json");
}
