namespace Engine.Code;

/// <summary>How an image of supplementary metadata must relate to the assembly of that name in the process.</summary>
public enum SupplementaryMetadataMode
{
    /// <summary>The image is the very build of an assembly already in the process (same module version id).</summary>
    Exact = 0,

    /// <summary>The image may hold more than the ahead-of-time build kept of that assembly, or stand for one it dropped.</summary>
    Superset = 1,
}
