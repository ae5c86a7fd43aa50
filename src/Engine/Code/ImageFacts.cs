namespace Engine.Code;

/// <summary>What a check of an assembly image found: the outcome and, for an assembly, its identity.</summary>
internal sealed record ImageFacts(MetadataLoadResult Result, string Problem, string SimpleName, Version Version, Guid ModuleVersionId)
{
    public static ImageFacts Fail(MetadataLoadResult result, string problem) => new(result, problem, "", new Version(0, 0), Guid.Empty);
}
