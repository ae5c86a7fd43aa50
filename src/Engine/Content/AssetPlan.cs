namespace Engine.Content;

/// <summary>An asset to load: its name, its entry path and the bundles that may hold it, its own first.</summary>
internal sealed record AssetPlan(string Name, string EntryPath, IReadOnlyList<BundlePlan> Bundles);
