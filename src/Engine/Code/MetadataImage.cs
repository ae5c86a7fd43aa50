namespace Engine.Code;

/// <summary>One recorded image of supplementary metadata.</summary>
/// <param name="SimpleName">The assembly's simple name from the image's manifest.</param>
/// <param name="Version">The assembly version the image declares.</param>
/// <param name="ModuleVersionId">The image's module version id: the build it came from.</param>
/// <param name="Mode">The mode it was loaded in.</param>
/// <param name="Length">The image's size in bytes.</param>
public sealed record MetadataImage(string SimpleName, Version Version, Guid ModuleVersionId, SupplementaryMetadataMode Mode, int Length);
