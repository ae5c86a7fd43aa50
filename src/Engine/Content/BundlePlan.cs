namespace Engine.Content;

/// <summary>A bundle an operation needs: its location, options and resolved id; a cache fetch when it is remote.</summary>
internal sealed record BundlePlan(Location Location, BundleRequestOptions Options, string ResolvedId, BundleFetch? Fetch);
