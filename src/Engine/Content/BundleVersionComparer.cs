namespace Engine.Content;

/// <summary>Bundle options alike when they name one version of a bundle file: its name and its hash.</summary>
/// <remarks>A plan keeps a set of the versions it met, of every bundle of a catalog: a set of the options themselves
/// holds a reference each, where a set of name and hash pairs would hold both.</remarks>
internal sealed class BundleVersionComparer : IEqualityComparer<BundleRequestOptions>
{
    public static readonly BundleVersionComparer Instance = new();

    public bool Equals(BundleRequestOptions? x, BundleRequestOptions? y) =>
        ReferenceEquals(x, y) || (x != null && y != null && x.FileName == y.FileName && x.HashKey == y.HashKey);

    public int GetHashCode(BundleRequestOptions obj) => HashCode.Combine(obj.FileName, obj.HashKey);
}
