namespace Engine.Code;

/// <summary>The outcome of <see cref="CodeLoader.LoadSupplementaryMetadata"/>.</summary>
public enum MetadataLoadResult
{
    /// <summary>The image was checked and recorded.</summary>
    Ok = 0,

    /// <summary>The bytes are not a portable executable with .NET metadata (empty, truncated, native or damaged).</summary>
    NotAnImage = 1,

    /// <summary>The image has metadata but no assembly manifest (a bare module).</summary>
    NotAnAssembly = 2,

    /// <summary>Metadata for an assembly of that simple name was already recorded.</summary>
    AlreadyLoaded = 3,

    /// <summary>Exact mode: no assembly of that simple name is loaded in the process.</summary>
    NotInProcess = 4,

    /// <summary>Exact mode: the loaded assembly of that name is another build than the image.</summary>
    ImageMismatch = 5,

    /// <summary>The mode is not one of <see cref="SupplementaryMetadataMode"/>.</summary>
    InvalidMode = 6,
}
